namespace CoinPusher.Engine;

/// <summary>The engine's presentation systems of a scene, added together on first use.</summary>
internal sealed class EngineSystems
{
    public required UiSystem Ui { get; init; }
    public required AnimationSystem Animation { get; init; }
    public required TweenSystem Tweens { get; init; }
    public required RenderRegistry Render { get; init; }

    public static EngineSystems Ensure(Scene scene)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui != null)
        {
            // Kept on the UI system once complete: every object that enters the scene with a visual asks.
            if (ui.Systems is { } known) return known;
            var found = new EngineSystems { Ui = ui, Animation = scene.GetSystem<AnimationSystem>()!, Tweens = scene.GetSystem<TweenSystem>()!, Render = scene.GetSystem<RenderRegistry>()! };
            if (found.Animation != null && found.Tweens != null && found.Render != null) ui.Systems = found;
            return found;
        }
        var s = new EngineSystems { Ui = new UiSystem(), Animation = new AnimationSystem(), Tweens = new TweenSystem(), Render = new RenderRegistry() };
        s.Ui.Systems = s;
        // Each takes its place by its order (SystemOrder).
        scene.AddSystem(s.Ui);
        scene.AddSystem(s.Tweens);
        scene.AddSystem(s.Animation);
        scene.AddSystem(s.Render);
        return s;
    }
}
