using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kovra.Desktop.Audio;

namespace Kovra.Engine.Tests;

/// <summary>The desktop's OpenAL output (on OpenAL's silent device): what it holds of the clips it played.</summary>
public class DesktopAudioTests
{
    private static SoundClip Clip(string id, int samples) => new(id, Enumerable.Range(0, samples).Select(i => (short)(i * 37)).ToArray());

    private static MonoGameAudioBackend OpenAl() => Assert.IsType<MonoGameAudioBackend>(DesktopAudio.Create());

    [Fact]
    public void Of_the_stopped_music_loops_only_the_last_is_kept_and_a_sound_effect_is_kept_for_the_next_play()
    {
        using var audio = OpenAl();
        var hit = Clip("hit", 2000);
        var zone = Clip("zone", 44100);
        var home = Clip("home", 44100);

        // (what plays, looped, clips held while it plays, clips held after it is released)
        var steps = new (SoundClip Clip, bool Loop, int Playing, int After)[]
        {
            (hit, false, 1, 1),                // an effect stays for its next play
            (zone, true, 2, 2),                // the loop stopped last stays, for a restart
            (zone, true, 2, 2),                // restarted: the kept one plays again, nothing is made
            (hit, false, 2, 2),                // the kept effect is played again, not made again
            (home, true, 3, 2),                // another loop stopped: the zone's goes, device copy and all
            (Clip("zone", 44100), true, 3, 2), // the zone's loop read back anew is made anew; the home loop goes
        };
        foreach (var (clip, loop, playing, after) in steps)
        {
            int voice = audio.CreateVoice(clip, loop);
            Assert.True(voice >= 0);
            audio.Play(voice);
            Assert.Equal(playing, audio.HeldClips);
            audio.ReleaseVoice(voice);
            Assert.Equal(after, audio.HeldClips);
        }
    }

    [Fact]
    public void A_clip_replaced_while_it_plays_is_let_go_with_its_last_voice()
    {
        using var audio = OpenAl();
        var first = Clip("tune", 4000);
        int a = audio.CreateVoice(first, loop: false);
        int b = audio.CreateVoice(Clip("tune", 4000), loop: false);   // the same id, made again
        Assert.Equal(2, audio.HeldClips);
        audio.ReleaseVoice(a);                                        // the old one's last voice
        Assert.Equal(1, audio.HeldClips);
        audio.ReleaseVoice(b);
        Assert.Equal(1, audio.HeldClips);                              // the current one is kept for its next play
        Assert.True(audio.CreateVoice(first, loop: false) >= 0);        // the old clip played again replaces it in turn
        Assert.Equal(1, audio.HeldClips);
    }
}

/// <summary>
/// OpenAL in this test process opens its own silent device: no test needs a sound card, and the one that checks the
/// desktop's output finds a device whichever test opened OpenAL first. OpenAL reads the process's native
/// environment, which <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not reach.
/// </summary>
internal static class SilentOpenAl
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

#pragma warning disable CA2255 // a test assembly's own set-up, before any test touches OpenAL
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (OperatingSystem.IsLinux()) SetNativeEnvironment("ALSOFT_DRIVERS", "null", overwrite: 0);
    }
}
