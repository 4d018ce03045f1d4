/*
 * Checks how UI elements are placed and how buttons and sliders behave. Layout tests run a layout
 * pass and compare each element's LastRect with a rectangle worked out by hand. Button tests send
 * clicks to a scene object whose sink component records the messages, then compare that list and
 * the selected element. Input arrives as a press and release, as a tap or shortcut handled in the
 * next frame, or as a direct Click call, so a test must step a frame before it looks at the result
 * of a tap or shortcut.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.UI;

public class LayoutAndButtonTests
{
    // anchor, pivot, offset, size -> expected rect at 1280x720 and at 2560x1440 (scale 2) and at 1280x1440 (tall).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect, ScreenRect> Anchors => new()
    {
        // Top-left corner, 20 px in.
        { new(0, 0), new(0, 0), new(0, 0), new(20, 20), new(100, 40), new(20, 20, 100, 40), new(40, 40, 200, 80) },
        // Bottom-right corner, pivot at its own bottom-right.
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 40), new(1170, 670, 100, 40), new(2340, 1340, 200, 80) },
        // Centre.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 50), new(540, 335, 200, 50), new(1080, 670, 400, 100) },
        // Stretched across the top: full width minus 40, 60 tall.
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 60), new(20, 10, 1240, 60), new(40, 20, 2480, 120) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Elements_stay_anchored_to_the_window_edges_and_scale_with_it(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 offset, Vector2 size, ScreenRect at720, ScreenRect at1440)
    {
        // Both windows have the 1280x720 shape, so the second only doubles everything. For the
        // bottom-right row, x is 1280 - 10 - 100 = 1170 in the first and 2560 - 2 * 110 = 2340 in
        // the second.
        foreach (var (screen, expected) in new[] { (new Vector2(1280, 720), at720), (new Vector2(2560, 1440), at1440) })
        {
            var f = new UiFixture(screen);
            var img = new UiImage { anchorMin = aMin, anchorMax = aMax, pivot = pivot, offset = offset, size = size };
            f.Add("Img", img);
            f.Ui.Layout(screen);
            AssertRect(expected, img.LastRect);
        }
    }

    [Fact]
    public void A_window_of_another_shape_keeps_corner_elements_in_their_corners()
    {
        var f = new UiFixture(new Vector2(1280, 1440));
        var topRight = new UiImage { anchorMin = new(1, 0), anchorMax = new(1, 0), pivot = new(1, 0), offset = new(-10, 10), size = new(100, 40) };
        var bottomLeft = new UiImage { anchorMin = new(0, 1), anchorMax = new(0, 1), pivot = new(0, 1), offset = new(10, -10), size = new(100, 40) };
        f.Add("TR", topRight);
        f.Add("BL", bottomLeft);
        f.Ui.Layout(f.Scene.ScreenSize);
        // The width ratio is 1 and the height ratio 2; an even 0.5 match gives sqrt(2), between
        // the two, not their plain average 1.5.
        var s = UiLayout.CanvasScale(new Vector2(1280, 1440), new Vector2(1280, 720), 0.5f); // sqrt(2)
        Assert.Equal(MathF.Sqrt(2f), s, 4);
        // Offsets scale along with sizes: the right-hand element starts at 1280 - 110 * 1.4142 =
        // 1124.44, which leaves a margin of 14.14 px.
        AssertRect(new ScreenRect(1280 - (10 + 100) * s, 10 * s, 100 * s, 40 * s), topRight.LastRect);
        AssertRect(new ScreenRect(10 * s, 1440 - (10 + 40) * s, 100 * s, 40 * s), bottomLeft.LastRect);
    }

    [Fact]
    public void Children_are_laid_out_inside_their_parent_element()
    {
        var f = new UiFixture();
        var panel = f.Add("Panel", new UiImage { anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0, 0), offset = new(100, 100), size = new(400, 200) });
        var label = new TextLabel { anchorMin = new(1, 1), anchorMax = new(1, 1), pivot = new(1, 1), size = new(50, 20) };
        f.Add("Label", label, panel);
        f.Ui.Layout(f.Scene.ScreenSize);
        // The panel ends at (500, 300). The label's bottom-right corner sits there, so its 50x20
        // box starts at (450, 280).
        AssertRect(new ScreenRect(450, 280, 50, 20), label.LastRect);
    }

    /// <summary>
    /// Builds a 100x60 button whose top-left corner is at (x, 600); the fixture's default window
    /// has scale 1, so tests can press at those pixels directly. All of these buttons send the same
    /// message, so the name recorded with it tells them apart.
    /// </summary>
    private static Button PowerButton(UiFixture f, string name, float x, SceneObject target, out SceneObject obj)
    {
        var b = new Button { anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0, 0), offset = new(x, 600), size = new(100, 60), target = target, message = "ChoseTupl" };
        obj = f.Add(name, b);
        return b;
    }

    [Fact]
    public void The_selected_element_is_the_button_just_pressed_and_its_handler_sees_it()
    {
        var f = new UiFixture();
        var gc = new SceneObject("GameController");
        var sink = new ClickSink();
        gc.AddComponent(sink);
        f.Scene.Add(gc);
        PowerButton(f, "Power1", 0, gc, out _);
        PowerButton(f, "Power5", 200, gc, out _);

        Assert.Null(UiSystem.SelectedIn(f.Scene));
        // The press alone selects the button, so the selection is already in place when the
        // release sends the message and the handler asks who was clicked.
        f.Press(new(250, 630));
        Assert.Equal("Power5", UiSystem.SelectedIn(f.Scene)?.Name);
        Assert.Empty(sink.got); // a click is the release over the button
        f.Release(new(250, 630));
        // A tap is a whole press and release held in the input until the next frame, which is why
        // Frame has to follow.
        f.Scene.Input.Tap(new(50, 630));
        f.Frame();
        Assert.Equal(["ChoseTupl:Power5", "ChoseTupl:Power1"], sink.got);
        Assert.Equal("Power1", UiSystem.SelectedIn(f.Scene)?.Name);
        // A press elsewhere keeps the selection.
        f.Scene.Input.Tap(new(640, 100));
        f.Frame();
        Assert.Equal("Power1", UiSystem.SelectedIn(f.Scene)?.Name);
    }

    [Fact]
    public void A_shortcut_key_selects_and_clicks_its_button_as_a_click_does_and_skips_a_disabled_one()
    {
        var f = new UiFixture();
        var gc = new SceneObject("GameController");
        var sink = new ClickSink();
        gc.AddComponent(sink);
        f.Scene.Add(gc);
        var one = PowerButton(f, "Power1", 0, gc, out _);
        var ten = PowerButton(f, "Power10", 200, gc, out _);
        one.shortcut = "1";
        ten.shortcut = "4";
        f.Frame();
        f.Ui.PressShortcut("4");
        Assert.Empty(sink.got); // at the UI's next update, like a click
        f.Frame();
        Assert.Equal(["ChoseTupl:Power10"], sink.got);
        Assert.Equal("Power10", UiSystem.SelectedIn(f.Scene)?.Name);
        f.Ui.PressShortcut("9"); // no button has it
        // Disabled before its key is pressed; neither this key nor the unknown one may click,
        // select or queue anything for the frame below.
        one.interactable = false;
        f.Ui.PressShortcut("1");
        f.Frame();
        Assert.Equal(["ChoseTupl:Power10"], sink.got);
        Assert.Equal(1, ten.ClickCount);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_does_not_click_and_the_game_still_sees_the_press()
    {
        var f = new UiFixture();
        var gc = new SceneObject("GC");
        var sink = new ClickSink();
        gc.AddComponent(sink);
        f.Scene.Add(gc);
        var b = PowerButton(f, "Power3", 0, gc, out _);
        var watcher = new PressWatcher();
        gc.AddComponent(watcher);
        // Without this frame the watcher would not have started and could miss the press that
        // follows.
        f.Frame(); // the watcher's start
        f.Press(new(10, 610));
        Assert.True(b.IsPressed);
        Assert.Equal(1, watcher.presses); // the press on the button still reaches the game
        Assert.Equal(b.pressedColor, b.CurrentColor);
        // The pointer leaves while the button is held, so the release falls on empty space: the
        // press is dropped and the colour goes back to normal.
        f.Move(new(600, 300));
        f.Release(new(600, 300));
        Assert.Empty(sink.got);
        Assert.False(b.IsPressed);
        Assert.Equal(b.normalColor, b.CurrentColor);
        // The pointer comes back over the button, but no press began there, so it only changes to
        // the hover colour and does not click.
        f.Release(new(10, 610)); // hovering without a press
        Assert.Equal(b.hoverColor, b.CurrentColor);
        Assert.Empty(sink.got);
    }

    [Fact]
    public void Click_arguments_reach_the_target_and_a_failing_handler_is_logged()
    {
        var f = new UiFixture();
        var gc = new SceneObject("GC");
        var sink = new ClickSink();
        gc.AddComponent(sink);
        f.Scene.Add(gc);
        var yes = new Button { target = gc, message = "OnClick", argument = ButtonArgument.Self };
        f.Add("YesButton", yes);
        var say = new Button { target = gc, message = "Say", argument = ButtonArgument.Text, argumentText = "元" };
        f.Add("Say", say);
        var bad = new Button { target = gc, message = "Boom" };
        f.Add("Bad", bad);
        var none = new Button { target = gc, message = "NoSuchMethod" };
        f.Add("None", none);
        // Click is called directly, so no frame is needed. The last call runs after the throwing
        // handler, which shows that the failure does not escape from Click; the missing method is
        // logged too and does not throw.
        yes.Click();
        say.Click();
        bad.Click();
        none.Click();
        Assert.Equal(["OnClick:YesButton", "Say:元"], sink.got);
        Assert.Contains(f.Log, l => l.Contains("Boom") && l.Contains("handler failed"));
        Assert.Contains(f.Log, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void The_topmost_button_takes_the_press_and_a_disabled_one_none()
    {
        var f = new UiFixture();
        var gc = new SceneObject("GC");
        var sink = new ClickSink();
        gc.AddComponent(sink);
        f.Scene.Add(gc);
        var under = new Button { target = gc, message = "Say", argument = ButtonArgument.Text, argumentText = "under", size = new(300, 300) };
        // Both buttons sit at the window centre (640, 360), and the one added later lies on top.
        f.Add("Under", under);
        var over = new Button { target = gc, message = "Say", argument = ButtonArgument.Text, argumentText = "over", size = new(100, 100) };
        f.Add("Over", over);
        f.Scene.Input.Tap(new(640, 360));
        f.Frame();
        // The second tap hits the disabled button and does not fall through to the larger one
        // below: the list gains no "Say:under" and the selection stays.
        over.interactable = false;
        f.Scene.Input.Tap(new(640, 360));
        f.Frame();
        Assert.Equal(["Say:over"], sink.got);
        Assert.Equal("Over", UiSystem.SelectedIn(f.Scene)?.Name);
    }

    [Fact]
    public void A_held_fire_button_holds_Fire1_until_released()
    {
        var f = new UiFixture();
        f.Add("Fire", new Button { holdInput = "Fire1", size = new(100, 100) });
        // Holding must last over frames and small pointer moves inside the 100x100 button, and end
        // with the release; otherwise the game would keep firing.
        f.Press(new(640, 360));
        Assert.True(f.Scene.Input.IsButtonHeld("Fire1"));
        f.Move(new(645, 365));
        Assert.True(f.Scene.Input.IsButtonHeld("Fire1"));
        f.Release(new(645, 365));
        Assert.False(f.Scene.Input.IsButtonHeld("Fire1"));
    }

    [Theory]
    [InlineData(0f, 100f, 50f, 50f, 0.5f)]
    [InlineData(0f, 100f, 150f, 100f, 1f)]
    [InlineData(0f, 100f, -5f, 0f, 0f)]
    [InlineData(10f, 10f, 3f, 10f, 1f)]
    public void Slider_values_stay_in_range(float min, float max, float set, float expected, float fill)
    {
        // The limits arrive after the value, so clamping has to use the final range: 150 in 0 to
        // 100 becomes 100 with fill 1. An empty range such as 10 to 10 gives value 10 and a full
        // bar, not a division by zero.
        var s = new Slider { value = set, minValue = min, maxValue = max }; // value first, as a scene file may give it
        Assert.Equal(expected, s.value, 4);
        Assert.Equal(fill, s.Normalized, 4);
    }

    /// <summary>
    /// Compares to two decimals, since scales such as sqrt(2) do not give exact float coordinates.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
