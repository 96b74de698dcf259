/*
 * Checks SoundPalette's two lookup tables, one for effects and one for music, against the clips in
 * the AudioSystem library. Palette makes the component with its tables loaded, or empty for a test
 * to fill by hand. A lookup turns an AudioClipType into a clip id, and the library turns that id
 * into samples. The last two tests start playback and look at the voices or the current music it
 * leaves behind.
 */
using Kovra.Base;
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class SoundTests
{
    private static SoundPalette Palette(FoundationHost h, bool content = true) =>
        h.Make<SoundPalette>("Sound", p => p.loadContent = content);

    [Fact]
    public void Every_sound_id_has_its_own_non_silent_clip()
    {
        using var h = new FoundationHost();
        var palette = Palette(h);
        var library = h.Host.GetModule<AudioSystem>().Library;
        var seen = new Dictionary<string, AudioClipType>();
        foreach (var id in Enum.GetValues<AudioClipType>())
        {
            // MusicIds decides which table and which library getter an id belongs to, so a music
            // id missing from that array would be looked up among the effects and fail.
            bool music = Array.IndexOf(SoundPalette.MusicIds, id) >= 0;
            var clipId = music ? palette.GetBackGroundMusic(id) : palette.GetAudioClip(id);
            Assert.Equal(id.ToString(), clipId);                  // found, not a fallback
            var clip = music ? library.GetMusic(clipId!) : library.GetClip(clipId!);
            Assert.NotNull(clip);
            int peak = 0;
            // The cast to int matters for a sample of -32768, on which Math.Abs throws when it is
            // given a short.
            foreach (var s in clip!.Samples) peak = Math.Max(peak, Math.Abs((int)s));
            Assert.True(peak > 1000, $"{id} is nearly silent");
            // Hashing the whole clip gives a short key for comparing content, so two ids that
            // share identical audio are caught even under different clip names.
            var key = Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(clip.ToBytes()));
            Assert.False(seen.ContainsKey(key), $"{id} sounds the same as {(seen.TryGetValue(key, out var o) ? o : id)}");
            seen[key] = id;
        }
        Assert.NotNull(library.GetMusic(SoundPalette.HomeMusic));
        Assert.NotNull(library.GetMusic("zone1"));            // the earlier entries still work
        Assert.NotNull(library.GetClip("blade_swish"));
    }

    [Fact]
    public void A_missing_id_gives_the_first_clip_and_an_empty_table_nothing()
    {
        using var h = new FoundationHost();
        var palette = Palette(h, content: false);
        Assert.Null(palette.GetAudioClip(AudioClipType.PlayerJump));
        Assert.Null(palette.GetBackGroundMusic(AudioClipType.BackGroundZone1));
        palette.dicAudio[AudioClipType.ButtonClick] = "click";
        palette.dicAudio[AudioClipType.CollectGold] = "gold";
        Assert.Equal("click", palette.GetAudioClip(AudioClipType.PlayerJump));
        Assert.Equal("gold", palette.GetAudioClip(AudioClipType.CollectGold));
        Assert.Null(palette.GetBackGroundMusic(AudioClipType.CollectGold));    // the tables never mix
        palette.dicBackGround[AudioClipType.BackGroundZone1] = "stage";
        // The effect lookup ignores the music entry just added and falls back to its own first
        // clip. The music lookup likewise answers BackGroundDefeat with its only entry.
        Assert.Equal("click", palette.GetAudioClip(AudioClipType.BackGroundZone1));
        Assert.Equal("stage", palette.GetBackGroundMusic(AudioClipType.BackGroundDefeat));
    }

    [Fact]
    public void Button_click_plays_as_a_one_shot()
    {
        using var h = new FoundationHost();
        var palette = Palette(h);
        palette.PlayButtonClickSound();
        Assert.Equal(1, h.Host.GetModule<AudioSystem>().ActiveVoices);
        Assert.Null(Sound.CurrentMusic);
    }

    [Fact]
    public void The_sound_table_scene_plays_each_id_on_a_key()
    {
        using var h = new FoundationHost();
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(SoundPalette).Assembly);
        h.Host.Scenes.LoadNow("SoundTable");
        h.Host.Step();
        // The release needs its own step, so that the following press counts as a new one.
        for (int i = 0; i < 9; i++) { h.Host.Input.Press("Jump"); h.Host.Step(); h.Host.Input.Release("Jump"); h.Host.Step(); }
        Assert.Equal("BackGroundZone1", Sound.CurrentMusic);    // the ninth id is the stage music
        Assert.Empty(h.Errors);
    }
}
