using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Game.Tests;

public class AutoRotatorTests
{
    // Signed turn from the start, whichever way the transform reports its angle.
    private static float Angle(AutoRotator r)
    {
        float a = r.transform.localEulerAngles.Z % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Spins_on_real_time_while_the_game_is_paused_and_only_while_enabled_and_in_front(bool clockwise, float sign)
    {
        using var h = new FoundationHost();
        var r = h.Make<AutoRotator>("Ring", x => { x.rotationSpeed = 3f; x.clockwise = clockwise; });
        Time.timeScale = 0f;
        try
        {
            h.Host.StepSeconds(1f);
            float turned = Angle(r);
            // A step of a third of the speed (1°) every 0.033 s of real time, drawn at 50 frames a second, in the chosen direction.
            Assert.InRange(turned * sign, 20f, 31f);
            Assert.True(r.isRotating);

            r.enabled = false;
            h.Host.StepSeconds(0.5f);
            Assert.Equal(turned, Angle(r));
            Assert.False(r.isRotating);

            r.enabled = true;
            h.Host.SetPaused(true);
            h.Host.StepSeconds(0.5f);
            Assert.Equal(turned, Angle(r));

            h.Host.SetPaused(false);
            h.Host.StepSeconds(0.5f);
            Assert.True((Angle(r) - turned) * sign > 8f);
        }
        finally { Time.timeScale = 1f; }
    }
}
