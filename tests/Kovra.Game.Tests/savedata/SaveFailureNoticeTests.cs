/*
 * Makes the in-memory store refuse a set number of writes and follows both sides of the failure:
 * the notice shown to the player and the retries that finally store the record. World joins a
 * SaveHost with an optional popup layer, and the tests change records through their managers, then
 * step the host's clock so that writes, retries and notices can happen. StoredGold reads the
 * result from the store, not from the live record.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

/// <summary>A store that refuses writes: the player hears of it once, the records keep trying, nothing is lost.</summary>
public class SaveFailureNoticeTests
{
    private sealed class World : IDisposable
    {
        public readonly SaveHost Save = new();
        /// <summary>
        /// Stays null until MakePopups runs, so a world made without popups must call that before
        /// reading Notice.
        /// </summary>
        public PopupManager Popups = null!;
        public GameHost Host => Save.Host;

        public World(bool withPopups = true)
        {
            if (withPopups) MakePopups();
        }

        public void MakePopups() => Host.World.Build(() => Popups = PopupTemplates.CreatePopupCanvas());

        public T Loaded<T>(T manager) where T : PlayerModelBase => Save.Loaded(manager);

        public PopupNotice? Notice => Popups.IsPopupShowing(PopupName.Notice) ? Popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>() : null;

        public void Dispose() => Save.Dispose();
    }

    /// <summary>
    /// Throws if the record was never stored, so call it only after a write is expected to have
    /// succeeded.
    /// </summary>
    private static string StoredGold(SaveHost h) =>
        RecordJson.Read<PlayerPropData>(h.Store.Data[nameof(ModelKey.PlayerProp)]).Gold.ToString();

    [Fact]
    public void Many_failed_writes_tell_the_player_once_and_the_last_state_reaches_the_store_when_it_works_again()
    {
        using var w = new World();
        var prop = w.Loaded(PlayerData.PlayerProp);
        var maps = w.Loaded(PlayerData.PlayerMapInfo);
        // The number is how many writes of that record are refused before the store accepts them
        // again.
        w.Save.Store.FailWrites[nameof(ModelKey.PlayerProp)] = 3;
        w.Save.Store.FailWrites[nameof(ModelKey.MapInfo)] = 2;

        prop.AddResource(ResourceType.Gold, 40, true, false);
        maps.UnlockMap(new MapInfo(MapType.Suburban, 3));
        w.Host.StepFrames(3);
        // Changes the gold while its writes are still failing, so the retry has to store the
        // newest state: 40 + 2 = 42.
        prop.AddResource(ResourceType.Gold, 2, true, false);
        w.Host.StepFrames(3);

        // Two records have failed by now, some more than once, yet there is a single notice.
        var told = Assert.Single(PlayerNotices.Shown);
        Assert.StartsWith("Your progress could not be saved in ", told);
        Assert.Equal(told, w.Notice!.txtContent!.text);
        Assert.False(w.Save.Store.Data.ContainsKey(nameof(ModelKey.PlayerProp)));

        // The records retry by themselves, more slowly each time, and get through once the store takes writes.
        w.Host.StepSeconds(BaseModel.RetryFirstSeconds * 8);
        Assert.Equal("42", StoredGold(w.Save));
        // Stage 3 of the Suburban map is held as 103.
        Assert.Equal(103, RecordJson.Read<MapInfoData>(w.Save.Store.Data[nameof(ModelKey.MapInfo)]).LevelHighest);
        Assert.Single(PlayerNotices.Shown);
    }

    [Fact]
    public void A_failure_before_any_popup_layer_exists_is_told_once_one_does()
    {
        using var w = new World(withPopups: false);
        var prop = w.Loaded(PlayerData.PlayerProp);
        w.Save.Store.FailWrites[nameof(ModelKey.PlayerProp)] = 1;
        prop.AddResource(ResourceType.Gold, 5, true, false);
        w.Host.StepFrames(3);
        // With nowhere to show it, the notice is queued and not dropped.
        Assert.Equal(1, PlayerNotices.Waiting);
        w.MakePopups();
        // The small extra time carries the clock past the next attempt to show the notice.
        w.Host.StepSeconds(PlayerNotices.RetrySeconds + 0.1f);
        Assert.Equal(0, PlayerNotices.Waiting);
        Assert.NotNull(w.Notice);
        // OK closes it (once the dialog takes input); the retry stores the gold.
        w.Host.StepSeconds(0.5f);
        w.Notice!.OnOkClick();
        w.Host.StepSeconds(BaseModel.RetryFirstSeconds + 0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Notice));
        Assert.Equal("5", StoredGold(w.Save));
    }

    [Fact]
    public void A_later_save_request_writes_at_once_without_waiting_for_the_retry()
    {
        using var w = new World();
        var prop = w.Loaded(PlayerData.PlayerProp);
        w.Save.Store.FailWrites[nameof(ModelKey.PlayerProp)] = 1;
        prop.AddResource(ResourceType.Gold, 5, true, false);
        w.Host.StepFrames(3);
        // This second change is itself the save request that gets through, so the store receives 5
        // + 1 = 6 within a few frames.
        prop.AddResource(ResourceType.Gold, 1, true, false);
        w.Host.StepFrames(3);
        Assert.Equal("6", StoredGold(w.Save));
    }
}
