using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// A button. A press on it makes it the selected element; a release over it clicks: the named
/// message <see cref="message"/> goes to <see cref="target"/> (or the button's own object), and
/// <see cref="Clicked"/> runs. While held it can also hold a named input button ("Fire1").
/// </summary>
public sealed class Button : UiElement
{
    public SceneObject? target;
    /// <summary>The method called by name on the target's components when clicked; empty for none.</summary>
    public string message = "";
    public ButtonArgument argument = ButtonArgument.None;
    public string argumentText = "";
    public float argumentNumber;
    /// <summary>A named input button held down while this button is (e.g. "Fire1"); empty for none.</summary>
    public string holdInput = "";
    public bool interactable = true;
    /// <summary>A key that presses this button as a click does (selected, then clicked): "1"; empty for none.</summary>
    public string shortcut = "";

    public string text = "";
    public float fontSize = 26f;
    public Vector4 textColor = new(1f, 0.92f, 0.6f, 1f);
    public Vector4 normalColor = new(0.72f, 0.1f, 0.08f, 0.95f);
    public Vector4 hoverColor = new(0.86f, 0.2f, 0.12f, 1f);
    public Vector4 pressedColor = new(0.5f, 0.05f, 0.04f, 1f);
    public Vector4 disabledColor = new(0.35f, 0.3f, 0.3f, 0.8f);
    /// <summary>The colour of the outline while this button is the selected element.</summary>
    public Vector4 selectedBorderColor = new(1f, 0.85f, 0.3f, 1f);
    public ImageShape shape = ImageShape.Rounded;

    /// <summary>Runs after the click message, for code that binds buttons itself.</summary>
    public event Action<Button>? Clicked;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; private set; }

    /// <summary>The fill colour for the current state.</summary>
    public Vector4 CurrentColor =>
        !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;

    /// <summary>Clicks the button as a release over it would (also used by tests and autoplay).</summary>
    public void Click()
    {
        if (!interactable) return;
        ClickCount++;
        var scene = Owner.Scene;
        if (!string.IsNullOrEmpty(message))
        {
            var to = target ?? Owner;
            object? arg = argument switch
            {
                ButtonArgument.Self => Owner,
                ButtonArgument.Text => argumentText,
                ButtonArgument.Number => argumentNumber,
                _ => null,
            };
            try
            {
                if (to.IsRemoved) throw new InvalidOperationException($"the target {to} was removed");
                Scene.SendMessage(to, message, arg);
            }
            catch (Exception e)
            {
                if (scene == null) throw;
                scene.Log.HookFailed(this, $"click handler \"{message}\"", e);
            }
        }
        try
        {
            Clicked?.Invoke(this);
        }
        catch (Exception e)
        {
            if (scene == null) throw;
            scene.Log.HookFailed(this, "click handler", e);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        Clicked = null;
        IsHovered = IsPressed = false;
        ClickCount = 0;
    }
}
