using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The spawner of the "CS" swimming targets, on "CSpoint": a check every <c>roll</c> seconds
/// creates one of the five kinds, each as likely, under <see cref="point"/>, while fewer than four
/// are out uncaught.
/// </summary>
public sealed class CreateWLCS : Component
{
    public SceneObject? cs1;
    public SceneObject? cs2;
    public SceneObject? cs3;
    public SceneObject? cs4;
    public SceneObject? cs5;
    public SceneObject? point;
    private float timeroll;
    private float roll;
    private int csCont;

    /// <summary>Above this many targets out uncaught the spawner creates none.</summary>
    public const int MaxOut = 3;

    internal int Count => csCont;
    internal float Roll => roll;

    protected override void OnStart()
    {
        roll = 8f;
        csCont = 0;
    }

    protected override void OnFrame()
    {
        timeroll += Scene.Time.FrameTime;
        if (roll <= timeroll)
        {
            // Whole numbers exclude the upper end: 1 to 6 gives each of the five kinds.
            CreateCS(Scene.Random.Range(1, 6));
            timeroll = 0f;
        }
    }

    private void CreateCS(int randge)
    {
        if (csCont > MaxOut) return;
        roll = Scene.Random.Range(15, 29);
        var template = randge switch
        {
            1 => this.Need(cs1),
            2 => this.Need(cs2),
            3 => this.Need(cs3),
            4 => this.Need(cs4),
            _ => this.Need(cs5),
        };
        Scene.Copy(template, this.Need(point));
        csCont++;
    }

    /// <summary>Named message "csContchane": a caught target is no longer out.</summary>
    public void csContchane(int chane) => csCont -= chane;
}
