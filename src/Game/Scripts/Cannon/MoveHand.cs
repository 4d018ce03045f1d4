using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The cannon's aim: on the aim pivot, turns it by the on-screen joystick "MoveBGImage" under
/// "Canvas". The aim is absolute (the same stick always gives the same aim), and a released
/// stick reports (0, 0), which is ignored, so the cannon keeps its last aim.
/// </summary>
public sealed class MoveHand : Component
{
    public const string JoystickName = "MoveBGImage";

    /// <summary>Degrees about the vertical axis at full deflection right, and about z at full deflection up.</summary>
    public const float TurnDegrees = 28f, TiltDegrees = -16f;

    private Joystick? joystick;
    public bool enable = true;

    internal Joystick? Stick => joystick;

    protected override void OnStart() => joyController();

    public void joyController()
    {
        var canvas = Scene.FindByName("Canvas")
            ?? throw new InvalidOperationException($"{nameof(MoveHand)} on {Owner}: no active scene object named \"Canvas\"");
        var holder = canvas.FindChild(JoystickName)
            ?? throw new InvalidOperationException($"{nameof(MoveHand)} on {Owner}: \"Canvas\" has no child named \"{JoystickName}\"");
        joystick = this.NeedComponent<Joystick>(holder);
        holder.ActiveSelf = true;
        joystick.ValueChanged += v =>
        {
            if (v.Length() != 0f) OnJoystickMove(v);
        };
        joystick.PointerUp += _ => { };
        joystick.PointerDown += _ => { };
    }

    private void OnJoystickMove(Vector2 v)
    {
        if (!enable) return;
        Owner.LocalRotation = AimFor(v);
    }

    /// <summary>The pivot's rotation for a stick vector: about z first, then x, then y.</summary>
    internal static Quaternion AimFor(Vector2 v) =>
        SceneFileLoader.EulerDegrees(new Vector3(0f, v.X * 0.1f * 280f, v.Y * 0.1f * -160f));

    protected override void OnCloned(Component source) => joystick = null;
}
