/*
 * Pins how VirtualInput merges two sources for one control, the device poll and the on-screen
 * controls. A write to one source does not erase the other, and the tests call BeginFrame after
 * writing and before reading, because a press or release is a change of the merged state between
 * frames.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public class VirtualInputTests
{
    [Fact]
    public void A_screen_button_stays_held_while_the_device_poll_rewrites_its_keys_every_frame()
    {
        var input = new VirtualInput();
        input.SetButton("Skill2", false);    // the device: key not held
        input.SetScreenButton("Skill2", true);
        input.BeginFrame();
        Assert.True(input.GetButtonDown("Skill2"));

        // Writes the device side only; the finger's hold must survive this false.
        input.SetButton("Skill2", false);    // next poll
        input.BeginFrame();
        Assert.True(input.GetButton("Skill2"));
        Assert.False(input.GetButtonDown("Skill2"));

        input.SetButton("Skill2", true);     // the key joins the finger: no second press
        // Both changes fall between the same two frames, so the merged state goes from held to
        // held.
        input.SetScreenButton("Skill2", false);
        input.BeginFrame();
        Assert.False(input.GetButtonDown("Skill2"));
        // Now neither source holds the button, so the release is due.
        input.SetButton("Skill2", false);
        input.BeginFrame();
        Assert.True(input.GetButtonUp("Skill2"));
    }

    [Theory]
    // device axis, screen axis: read
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1f, -1f)]   // the device wins while it is not at rest
    [InlineData(0f, 0f, 0f)]
    public void A_screen_axis_counts_while_the_device_leaves_the_axis_at_rest(float device, float screen, float read)
    {
        var input = new VirtualInput();
        input.SetAxis("Horizontal", device);
        input.SetScreenAxis("Horizontal", screen);
        input.BeginFrame();
        // The sources are not added up: -1 and 1 would make 0, yet the device's -1 is expected.
        Assert.Equal(read, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_screen_controls_too()
    {
        var input = new VirtualInput();
        input.SetScreenButton("Jump", true);
        input.SetScreenAxis("Horizontal", 1);
        input.ClearAll();
        input.BeginFrame();
        Assert.False(input.GetButton("Jump"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void An_axis_no_device_writes_and_only_a_screen_control_moves_reads_zero_once_it_is_let_go_or_everything_is_released()
    {
        var input = new VirtualInput();
        // Turn gets no SetAxis call, so no device write can bring it back to zero in place of the
        // screen control.
        input.SetScreenAxis("Turn", 1);
        input.BeginFrame();
        Assert.Equal(1f, input.GetAxis("Turn"));
        input.SetScreenAxis("Turn", 0);
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis("Turn"));

        input.SetScreenAxis("Turn", -1);
        input.BeginFrame();
        input.ClearAll();
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis("Turn"));
    }
}
