using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// The user interface's run-time state, the same with or without a window: layout of every canvas,
/// the pointer against buttons and joysticks, the selected element (the button just pressed), and
/// the keys that drive the joysticks. A press over a control is not taken away from the game:
/// the pointer state that the game reads stays as it was.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    int ISceneSystem.Order => SystemOrder.Ui;

    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<Joystick> _joysticks = new();
    private Button? _pressedButton;
    private Joystick? _dragging;
    private string? _heldName;

    /// <summary>The currently selected element: the scene object of the button pressed last.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>The topmost control under the pointer in this frame.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The control the pointer went down on and is still held on.</summary>
    public UiElement? Pressed => (UiElement?)_pressedButton ?? _dragging;

    public bool PointerOverControl => Hovered != null;

    /// <summary>Keys held for the joysticks this frame (arrows / WASD; each axis −1, 0 or 1, +y up). The window writes it.</summary>
    public Vector2 KeyboardStick { get; set; }

    private readonly List<string> _shortcuts = new();

    /// <summary>A shortcut key went down: the next frame, the button that has it is selected and clicked, as a press and release on it would.</summary>
    public void PressShortcut(string key)
    {
        if (!string.IsNullOrEmpty(key)) _shortcuts.Add(key);
    }

    /// <summary>The engine's systems of this UI system's scene, once they are all there.</summary>
    internal EngineSystems? Systems { get; set; }

    /// <summary>The UI system of a scene, made on first use (together with the animation and tween systems).</summary>
    public static UiSystem Of(Scene scene) => scene.GetSystem<UiSystem>() ?? EngineSystems.Ensure(scene).Ui;

    /// <summary>The scene object of the selected element in a scene, or null.</summary>
    public static SceneObject? SelectedIn(Scene scene) => scene.GetSystem<UiSystem>()?.Selected is { IsRemoved: false } s ? s : null;

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        var i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].sortOrder > canvas.sortOrder) i--;
        _canvases.Insert(i, canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiElement e)
    {
        if (e is Joystick j && !_joysticks.Contains(j)) _joysticks.Add(j);
    }

    internal void Unregister(UiElement e)
    {
        if (e is Joystick j) _joysticks.Remove(j);
        if (ReferenceEquals(e, _pressedButton)) _pressedButton = null;
        if (ReferenceEquals(e, _dragging)) _dragging = null;
        if (ReferenceEquals(e, Hovered)) Hovered = null;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// Lays out every active element of every canvas for a screen size, in drawing order (parents
    /// before children, siblings in order, canvases by sort order). The list is reused.
    /// </summary>
    public IReadOnlyList<UiDrawItem> Layout(Vector2 screenSize)
    {
        _items.Clear();
        var screen = new ScreenRect(0, 0, screenSize.X, screenSize.Y);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.HasOwner || !c.Owner.ActiveInHierarchy) continue;
            var scale = c.ScaleFor(screenSize);
            var root = c.Owner;
            var ownRect = LayOutObject(root, screen, scale, 1f, 0f, out var alpha, out var flash);
            for (var k = 0; k < root.Children.Count; k++) Walk(root.Children[k], ownRect, scale, alpha, flash);
        }
        return _items;
    }

    /// <summary>The items of the last layout.</summary>
    public IReadOnlyList<UiDrawItem> Items => _items;

    private void Walk(SceneObject o, ScreenRect parent, float scale, float alpha, float flash)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        var rect = LayOutObject(o, parent, scale, alpha, flash, out var a, out var f);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], rect, scale, a, f);
    }

    /// <summary>Adds the object's elements; returns the rectangle its children are laid out in.</summary>
    private ScreenRect LayOutObject(SceneObject o, ScreenRect parent, float scale, float parentAlpha, float parentFlash, out float alpha, out float flash)
    {
        alpha = parentAlpha;
        flash = parentFlash;
        Animator? anim = null;
        PopupFloat? pop = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Animator an) anim = an;
            else if (comps[i] is PopupFloat pf) pop = pf;
        }
        if (pop != null) alpha *= pop.Alpha;
        if (anim != null) flash = MathF.Max(flash, anim.Flash);
        var scaleXY = new Vector2(o.LocalScale.X, o.LocalScale.Y);
        if (anim != null) scaleXY *= new Vector2(anim.PoseScale.X, anim.PoseScale.Y);
        if (pop != null) scaleXY *= pop.Scale;
        var shift = anim != null ? new Vector2(anim.PoseOffset.X, -anim.PoseOffset.Y) * anim.UiUnitPixels * scale : Vector2.Zero;

        var first = true;
        var own = parent;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e) continue;
            var r = e.Layout(parent, scale);
            if (scaleXY != Vector2.One) r = r.ScaledAbout(e.pivot, scaleXY);
            if (shift != Vector2.Zero) r = r.Offset(shift);
            e.LastRect = r;
            _items.Add(new UiDrawItem(e, r, scale, alpha, flash, 0.5f * (scaleXY.X + scaleXY.Y)));
            if (first) { own = r; first = false; }
        }
        return own;
    }

    // ---------------------------------------------------------------- pointer and keys

    void ISceneSystem.OnFrameBegin(Scene scene) => Update(scene);

    /// <summary>Runs the pointer and the keys against the controls (the frame loop calls it first thing in a frame).</summary>
    internal void Update(Scene scene)
    {
        var input = scene.Input;
        Layout(scene.ScreenSize);
        var p = input.PointerPosition;

        Hovered = null;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Element is Button or Joystick && it.Rect.Contains(p)) { Hovered = it.Element; break; }
        }

        // Drop a press whose control went away or was hidden.
        if (_pressedButton != null && (!_pressedButton.HasOwner || !_pressedButton.Owner.ActiveInHierarchy)) { _pressedButton.IsPressed = false; _pressedButton = null; }
        if (_dragging != null && (!_dragging.HasOwner || !_dragging.Owner.ActiveInHierarchy)) { _dragging.EndDrag(p); _dragging = null; }

        if (input.PointerPressedThisFrame)
        {
            switch (Hovered)
            {
                case Button b when b.interactable:
                    Selected = b.Owner;
                    _pressedButton = b;
                    b.IsPressed = true;
                    break;
                case Joystick j:
                    _dragging = j;
                    j.BeginDrag(p, j.LastRect, ScaleOf(j));
                    break;
            }
        }
        else if (_dragging != null && input.PointerHeld)
        {
            _dragging.Drag(p, _dragging.LastRect, ScaleOf(_dragging));
        }

        if (input.PointerReleasedThisFrame || (!input.PointerHeld && !input.PointerPressedThisFrame))
        {
            if (_pressedButton != null)
            {
                var b = _pressedButton;
                _pressedButton = null;
                b.IsPressed = false;
                if (input.PointerReleasedThisFrame && ReferenceEquals(Hovered, b)) b.Click();
            }
            if (_dragging != null)
            {
                var j = _dragging;
                _dragging = null;
                j.EndDrag(p);
            }
        }

        if (_shortcuts.Count > 0) ClickShortcuts();

        // Hover looks (only the topmost control is hovered).
        for (var i = 0; i < _items.Count; i++)
            if (_items[i].Element is Button b) b.IsHovered = ReferenceEquals(b, Hovered);

        HoldInputs(input);

        var keys = KeyboardStick;
        var dt = scene.Time.UnscaledFrameTime;
        for (var i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            if (j.HasOwner && j.Owner.ActiveInHierarchy) j.DriveByKeys(keys, dt);
        }
    }

    private void ClickShortcuts()
    {
        foreach (var key in _shortcuts)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (_items[i].Element is not Button { interactable: true } b || b.shortcut != key) continue;
                Selected = b.Owner;
                b.Click();
                break;
            }
        }
        _shortcuts.Clear();
    }

    private void HoldInputs(InputState input)
    {
        var hold = _pressedButton is { interactable: true } b && !string.IsNullOrEmpty(b.holdInput) ? b.holdInput : null;
        if (_heldName != null && _heldName != hold) input.SetButton(_heldName, false);
        if (hold != null) input.SetButton(hold, true);
        _heldName = hold;
    }

    private float ScaleOf(UiElement e)
    {
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i].Element, e)) return _items[i].Scale;
        return 1f;
    }
}
