using System.Numerics;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The window's gamepad mapping on the game's own scene, with a pad written by hand (no device).</summary>
public class GamepadGameTests
{
    [Fact]
    public void A_pad_aims_changes_the_price_fires_and_drops_a_coin_in_the_real_game()
    {
        var dir = Directory.CreateTempSubdirectory("cp-pad-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 5, LogToConsole = false });
            var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
            var drop = scene.FindByName("Droprate")!.GetComponent<Droprate>()!;
            MoveHand? hand = null;
            foreach (var o in scene.AllObjects()) hand ??= o.GetComponent<MoveHand>();
            Assert.NotNull(hand);
            var pad = new GamepadInput(scene);
            var state = scene.Input.Gamepad;
            state.Connect("test pad");
            void Frame(PadButton? tap = null, Vector2 left = default, Vector2 right = default, float trigger = 0)
            {
                if (tap is { } b) state.Press(b);
                state.SetAxes(left, right, trigger);
                scene.Input.SetButton("Fire1", false);
                pad.Controls.Update(scene);
                scene.Frame(1f / 60f);
            }
            for (var i = 0; i < 30; i++) Frame();

            // Left stick full right: the cannon turns as far as the on-screen joystick turns it.
            Frame(left: new Vector2(1, 0));
            Frame();
            var euler = hand!.Owner.LocalRotation;
            var yaw = 2 * MathF.Atan2(euler.Y, euler.W) * 180 / MathF.PI;
            Assert.Equal(MoveHand.TurnDegrees, yaw, 1);

            // RB twice: price 5, through the same buttons (the drop table's multiplier follows).
            Frame(PadButton.RightShoulder);
            Frame(PadButton.RightShoulder);
            Assert.Equal(5, drop.BL);
            Assert.Equal("Power5", UiSystem.SelectedIn(scene)?.Name);

            // The right trigger held for a second: shots of 5 leave the wallet.
            var before = game.GetPlayerActualCoins();
            for (var i = 0; i < 60; i++) Frame(trigger: 1f);
            var spent = before - game.GetPlayerActualCoins();
            Assert.True(spent >= 15 && spent % 5 == 0, $"spent {spent}");
            for (var i = 0; i < 20; i++) Frame();

            // X drops a coin at the cursor on the tap zone.
            var drops = BoardStats.For(scene).Drops;
            // (Away from the middle, where the god of wealth floats in front of the zone and takes a press, as he takes a click.)
            for (var i = 0; i < 40; i++) Frame(right: new Vector2(-1, -0.3f));
            var cs = pad.Controls.CursorScreen!.Value;
            Assert.True(scene.Physics.RayCast(scene.MainCamera!.ScreenPointToRay(cs, scene.ScreenSize), 100f, out var hit) && hit.Collider.Owner == game.tapHereZone,
                $"the cursor at {cs} is not over the tap zone");
            Frame(PadButton.X);
            Assert.Equal(drops + 1, BoardStats.For(scene).Drops);
            scene.Log.Dispose();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
