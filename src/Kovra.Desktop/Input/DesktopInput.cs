using Kovra.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Kovra.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad into the virtual input once per frame.</summary>
public sealed class DesktopInput
{
    public const float StickDeadZone = 0.35f;

    private readonly struct Binding
    {
        public readonly string Button;
        public readonly Keys[] Keys;
        public readonly Buttons[] Pad;
        public Binding(string button, Keys[] keys, Buttons[] pad) { Button = button; Keys = keys; Pad = pad; }
    }

    private static readonly Binding[] s_bindings =
    {
        new("Jump", new[] { Keys.Space, Keys.W, Keys.Up }, new[] { Buttons.A }),
        new("Skill1", new[] { Keys.J }, new[] { Buttons.X }),
        new("Skill2", new[] { Keys.K }, new[] { Buttons.B }),
        new("Skill3", new[] { Keys.L }, new[] { Buttons.Y }),
        // The stage's quick panels (thrown blade, coating): turn the front one back or on, swap which is in front.
        new("QuickPrev", new[] { Keys.Z }, new[] { Buttons.LeftShoulder }),
        new("QuickNext", new[] { Keys.X }, new[] { Buttons.RightShoulder }),
        new("QuickSwap", new[] { Keys.C }, new[] { Buttons.LeftTrigger, Buttons.RightTrigger }),
        // The early controller's keys: slide, the gate popup and the bag.
        new("Slide", new[] { Keys.I }, Array.Empty<Buttons>()),
        new("OpenGate", new[] { Keys.T }, Array.Empty<Buttons>()),
        new("OpenInventory", new[] { Keys.U }, Array.Empty<Buttons>()),
        // Popups: Submit presses the top popup's main button, Cancel (like the back key) its close or cancel button.
        // The pad's A and B also jump and cast, but play is paused while a popup is shown.
        new("Submit", new[] { Keys.Enter }, new[] { Buttons.Start, Buttons.A }),
        new("Cancel", Array.Empty<Keys>(), new[] { Buttons.B }),
        // Keys the game reads only in a developer run (the fox spirit's ring: widen, fill, hunt).
        new("DevE", new[] { Keys.E }, Array.Empty<Buttons>()),
        new("DevR", new[] { Keys.R }, Array.Empty<Buttons>()),
        new("DevT", new[] { Keys.T }, Array.Empty<Buttons>()),
    };

    private int _lastWheel;
    private bool _wheelKnown;

    /// <summary>Writes the devices' current state into <paramref name="input"/>.</summary>
    public void Poll(VirtualInput input)
    {
        var keys = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        bool padOn = pad.IsConnected;

        for (int i = 0; i < s_bindings.Length; i++)
        {
            ref readonly var b = ref s_bindings[i];
            bool held = false;
            foreach (var k in b.Keys) held |= keys.IsKeyDown(k);
            if (padOn) foreach (var p in b.Pad) held |= pad.IsButtonDown(p);
            input.SetButton(b.Button, held);
        }

        var stick = padOn ? pad.ThumbSticks.Left : Vector2.Zero;
        bool left = keys.IsKeyDown(Keys.A) || keys.IsKeyDown(Keys.Left) || padOn && pad.IsButtonDown(Buttons.DPadLeft);
        bool right = keys.IsKeyDown(Keys.D) || keys.IsKeyDown(Keys.Right) || padOn && pad.IsButtonDown(Buttons.DPadRight);
        bool down = keys.IsKeyDown(Keys.S) || keys.IsKeyDown(Keys.Down) || padOn && pad.IsButtonDown(Buttons.DPadDown);
        bool up = keys.IsKeyDown(Keys.W) || keys.IsKeyDown(Keys.Up) || padOn && pad.IsButtonDown(Buttons.DPadUp);
        input.SetAxis("Horizontal", DigitalAxis(left, right, stick.X, StickDeadZone));
        input.SetAxis("Vertical", DigitalAxis(down, up, stick.Y, StickDeadZone));

        input.SetBack(keys.IsKeyDown(Keys.Escape) || padOn && pad.IsButtonDown(Buttons.Back));

        var mouse = Mouse.GetState();
        input.SetPointer(mouse.LeftButton == ButtonState.Pressed, new Vector2(mouse.X, mouse.Y));
        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel) input.AddWheel((mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;
    }

    /// <summary>Forgets the wheel position (after focus returns, so a scroll made elsewhere is not replayed).</summary>
    public void Reset() => _wheelKnown = false;

    /// <summary>
    /// −1, 0 or +1: the keys or D-pad when exactly one direction is held, else the stick when it leaves its dead zone.
    /// </summary>
    public static float DigitalAxis(bool negative, bool positive, float stick, float deadZone)
    {
        if (negative != positive) return positive ? 1f : -1f;
        if (negative) return 0f;
        if (float.IsNaN(stick) || MathF.Abs(stick) <= deadZone) return 0f;
        return stick > 0 ? 1f : -1f;
    }
}
