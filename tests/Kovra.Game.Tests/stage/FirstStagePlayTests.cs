/*
 * Plays the real first map from the hero's start, using its own gates, flames and coins. Stage
 * starts the map and waits for the player's records; the tests then walk the hero by the input
 * axis or set him down on a piece, step frames, and check the popups, purse, sounds and saved
 * data. That wait must come before any pickup, and a recording audio backend is put in only where
 * sounds are checked.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The first stage played through its own pieces: the way home, the flames and the coins.</summary>
public sealed class FirstStagePlayTests
{
    private static Z1Map1SceneTests.Stage Stage(RecordingAudio? audio = null)
    {
        var s = new Z1Map1SceneTests.Stage();
        // The backend goes in before the first wait, so the recording also covers the start-up
        // steps.
        if (audio is not null) s.Host.GetModule<AudioSystem>().UseBackend(audio);
        // The records finish their start-up (which resets the pool) before anything is picked up.
        Assert.True(s.Until(() => PlayerData.Instance is { InitData: true }, 200), "the records never started");
        s.Host.StepFrames(2);
        return s;
    }

    /// <summary>
    /// Moves the hero without walking, then steps so that the piece under him can notice the
    /// contact.
    /// </summary>
    private static void Place(Z1Map1SceneTests.Stage s, Vector3 at, int frames = 10)
    {
        s.Hero!.transform.position = at;
        s.Host.StepFrames(frames);
    }

    /// <summary>
    /// A type that has no pool yet gives an empty sequence instead of throwing, so callers fail on
    /// their own assertion.
    /// </summary>
    private static IEnumerable<GameObject> ActivePooled(ObjectPoolType type) =>
        ObjectPool.Instance!.DictObjectPool.TryGetValue(type, out var copies) ? copies.Where(c => c.activeSelf) : Enumerable.Empty<GameObject>();

    [Fact]
    public void The_entry_gate_is_the_way_home_and_its_answer_takes_the_player_there()
    {
        using var s = Stage();
        // The home scene needs its builder registered under this name before OK is pressed,
        // because the test ends by waiting for that scene to become active.
        s.Host.Scenes.Register(SplashController.HomeScene, HomeScene.Build);
        var entry = s.Map.Gates[0].GetComponent<Gate>()!;
        Assert.Equal(MapType.MainVillage, entry.mapInfo.MapType);
        Assert.Equal("", entry.levelLabel!.text);          // the house marks it, not a level number
        // Knows a level plaque by its shape alone: a rounded rectangle whose Rect.Z is 0.7 and
        // Rect.W 0.5, each within 0.001. If the plaque is drawn at another size, the check on the
        // last gate fails first.
        static bool Plaque(Gate g) => g.GetComponent<ShapeRenderer>()!.Shapes.Any(sh => sh.Kind == DrawShape.RoundRect && MathF.Abs(sh.Rect.Z - 0.7f) < 1e-3f && MathF.Abs(sh.Rect.W - 0.5f) < 1e-3f);
        Assert.False(Plaque(entry));                       // and no empty plaque for one
        Assert.True(Plaque(s.Map.Gates[^1].GetComponent<Gate>()!));

        // Out of the gate to the right, then back in.
        s.Input.SetAxis("Horizontal", 1);
        // He has to get more than 3 units clear of the gate, so that walking back is a real entry.
        Assert.True(s.Until(() => s.Pos.X > s.Gate(0).X + 3, 100));
        s.Input.SetAxis("Horizontal", -1);
        Assert.True(s.Until(() => entry.isPlayEnter, 100), "the gate never took the hero");
        s.Input.SetAxis("Horizontal", 0);
        Assert.True(s.Until(() => PopupManager.Instance!.IsPopupShowing(PopupName.Notice), 60), "nothing was asked");

        var notice = PopupManager.Instance!.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!;
        Assert.Equal("Set off for \n the village", notice.txtContent!.text);
        Assert.Equal("Time to go?", notice.txtTitle!.text);
        Assert.True(s.Hero!.Core!._collisionSenses!.Ground);
        Assert.Equal(0f, Time.timeScale);

        // The popup accepts clicks only after a while, and it gets there although the time scale
        // is 0. Pressing OK has to wait for it.
        Assert.True(s.Until(() => notice.CanClick, 100));
        notice.btnOk!.onClick.Invoke();
        Assert.True(s.Until(() => s.Host.Scenes.ActiveScene.name == SplashController.HomeScene, 200), "OK went nowhere: " + s.Host.Scenes.ActiveScene.name + " " + string.Join("|", s.Save.Errors));
        s.Host.StepFrames(5);
        // The question froze the game, so arriving home must also have set time running again.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Two_flames_taken_are_stored_with_the_stage_result_at_the_end_gate()
    {
        var audio = new RecordingAudio();
        using var s = Stage(audio);
        // Ordering by index makes these two Star1 and Star2, the order the collected list is
        // compared with below.
        var flames = s.Map.GetComponentsInChildren<StarController>().OrderBy(f => f.Index).Take(2).ToList();
        foreach (var flame in flames)
        {
            Place(s, flame.transform.position, 2);
            // Two frames are enough for the flame to be taken, and its position can still be read
            // once it is inactive.
            Assert.False(flame.gameObject.activeSelf);
            // Each flame puffs its fade where it was.
            Assert.Contains(ActivePooled(ObjectPoolType.FlameFade), fx => Vector3.Distance(fx.transform.position, flame.transform.position) < 0.01f);
        }
        Assert.Equal(2, audio.Played.Count(id => id == SoundPalette.Instance!.GetAudioClip(AudioClipType.CollectFlameTrace)));
        Assert.Equal(new[] { StarIndex.Star1, StarIndex.Star2 }, MainStats.Instance!.ListStarIndex);

        var end = s.Gate(1);
        // Starts 4 units before the end gate and just above its ground, so that he walks in by
        // himself. The 4 seconds cover the walk, the celebration and the storing.
        Place(s, new Vector3(end.X - 4, end.Y + 0.05f, 0));
        s.Input.SetAxis("Horizontal", 1);
        s.Host.StepSeconds(4f);
        s.Host.StepFrames(5);

        Assert.Equal(LevelMapStatus.Star2, PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.Suburban, 1)));
        // The status in memory is not enough: the same result must have reached the save store,
        // where it is written as a number.
        Assert.Contains("\"z1map1\":{\"LevelMapStatus\":3", s.Save.Store.Data[nameof(ModelKey.MapInfo)]);
        Assert.DoesNotContain(s.Save.Errors, e => e.Contains("miss prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loose_coin_chimes_pops_and_counts()
    {
        var audio = new RecordingAudio();
        using var s = Stage(audio);
        var coin = s.Map.GetComponentsInChildren<Coin>().OrderBy(c => c.transform.position.X).First();
        int changes = 0;
        PlayerProp.OnGemChange += () => changes++;
        int gold = PlayerData.PlayerProp.Gold;

        // Sets the hero 0.4 below the coin, so that his body, not his feet, meets it. Two steps
        // must then be enough to collect it.
        s.Hero!.transform.position = coin.transform.position - new Vector3(0, 0.4f, 0);
        s.Host.Step();
        s.Host.Step();

        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(gold + coin.value, PlayerData.PlayerProp.Gold);
        // Any number of notices will do, as long as the counters hear of the new gold at least
        // once.
        Assert.True(changes >= 1, "the counters were not told");
        Assert.Contains(SoundPalette.Instance!.GetAudioClip(AudioClipType.CollectGold), audio.Played);
        var pop = GameObject.Find("Coin Pop");
        Assert.NotNull(pop);
        Assert.Equal("+" + coin.value, pop!.GetComponentInChildren<Text3D>()!.text);
        // Waits a tenth of a second past the pop's own lifetime before looking for it again.
        s.Host.StepSeconds(PickupLooks.CoinPopTime + 0.1f);
        Assert.Null(GameObject.Find("Coin Pop"));          // the pop clears itself
    }
}
