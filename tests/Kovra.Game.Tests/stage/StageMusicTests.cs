/*
 * Checks the choice of music at two levels. One test opens a stage directly and reads which track
 * is playing after a few frames, as well as whether the clip can be heard. The other asks
 * SoundPalette for the track of a zone, with and without a boss, without any scene.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>Each zone's stages play that zone's music; a zone without music of its own plays the first zone's.</summary>
public class StageMusicTests
{
    [Theory]
    [InlineData("z3map1", "BackGroundZone3")]
    [InlineData("z3map12", "BackGroundZone3")]
    [InlineData("z1map2", "BackGroundZone1")]
    [InlineData("z2map5", "BackGroundZone2")]
    public void A_stage_opened_on_its_own_plays_its_zones_music(string scene, string music)
    {
        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow(scene);
        save.Host.StepFrames(5);
        Assert.Equal(music, Sound.CurrentMusic);
        var clip = save.Host.GetModule<AudioSystem>().Library.GetMusic(music)!;
        // The loudest sample must pass 1000, so a track that exists but is almost silent fails.
        // Widening to int first matters for 16-bit sound, where -32768 has no positive
        // counterpart.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > 1000, music + " is nearly silent");
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
    }

    /// <summary>
    /// The boss flag outranks the zone: Forest with a boss gets the zone 1 boss track, not one of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(MapType.Forest, false, "BackGroundZone3")]
    [InlineData(MapType.Forest, true, "BackGroundZone1MapBoss")]
    [InlineData(MapType.Suburban, false, "BackGroundZone1")]
    [InlineData(MapType.FishingVillage, false, "BackGroundZone2")]
    [InlineData(MapType.Citadel, false, "BackGroundZone1")]   // no music of its own yet
    public void The_stage_music_of_a_zone(MapType zone, bool boss, string music)
    {
        using var h = new FoundationHost();
        var palette = h.Make<SoundPalette>("Sound", _ => { });
        Assert.Equal(music, palette.GetStageMusic(zone, boss));
    }
}
