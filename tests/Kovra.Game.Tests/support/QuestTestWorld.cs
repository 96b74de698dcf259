using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// One scene with the real start-up chain (every record, the quest and achievement engines, the badges, the heads-up
/// display, the popup canvas and the crow's pool), optionally with a hero. The content is a copy of the shipped
/// tables, texts and quests, plus any extra quest assets a test writes.
/// </summary>
public sealed class QuestTestWorld : IDisposable
{
    public readonly SaveHost Save;
    public GameHost Host => Save.Host;
    public QuestManager Quests = null!;
    public AchievementManager Achievements = null!;
    public PopupManager Popups = null!;
    public Player.Player? Hero;
    private readonly string _content;

    public QuestTestWorld(string scene = "Home", bool hero = false, Action<SaveTestStore>? stored = null,
        IReadOnlyDictionary<string, string>? extraQuests = null)
    {
        _content = Path.Combine(Path.GetTempPath(), "kovra-quest-content", Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "config", "Language", "Quest", "rigs" })
            CopyFolder(Path.Combine(shipped, folder), Path.Combine(_content, folder));
        foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, Path.Combine(_content, Path.GetFileName(file)));
        if (extraQuests is not null)
            foreach (var (id, json) in extraQuests) File.WriteAllText(Path.Combine(_content, "Quest", id + ".json"), json);
        Save = new SaveHost(new HostOptions { ContentRoot = _content });
        stored?.Invoke(Save.Store);
        Host.Scenes.Register(scene, _ =>
        {
            StageKit.EnsureManagers();
            var go = new GameObject("Quest Managers");
            go.AddComponent<NoticeManager>();
            go.AddComponent<Kovra.Localization.I18N>();
            Quests = go.AddComponent<QuestManager>();
            Achievements = go.AddComponent<AchievementManager>();
            CrowDelivery.RegisterTemplate();
            var crow = Resources.Load<GameObject>(ObjectPool.TemplatePath(ObjectPoolType.CrowDelivery));
            go.AddComponent<ObjectPool>(p => p.itemsToPool.Add(new ObjectPoolIteam(ObjectPoolType.CrowDelivery, crow, 0)));
            HudBuilder.Create();
            Popups = PopupTemplates.CreatePopupCanvas();
            if (hero) Hero = StageKit.SpawnHero(new Vector2(0, 0));
        });
        Host.Scenes.LoadNow(scene);
        for (int i = 0; i < 200 && !(PlayerData.Instance?.InitData ?? false); i++) Host.Step();
        Host.StepSeconds(0.6f);
        Kovra.Localization.I18N.Instance?.WaitForParses();
        Host.StepFrames(2);
    }

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public PopupDialog? Dialog => Popups.GetPopup(PopupName.Dialog)?.GetComponent<PopupDialog>();
    public bool DialogOpen => Dialog is { } d && d.gameObject.activeSelf && d._param is not null;

    /// <summary>Taps the dialogue through to its end: each line completed, then gone on from.</summary>
    public void ReadDialogue(int maxTaps = 60)
    {
        for (int i = 0; i < maxTaps && DialogOpen; i++)
        {
            Host.StepSeconds(0.6f);
            Dialog!.OnSkipBtnClick();
        }
        Host.StepSeconds(0.6f);
    }

    /// <summary>Confirms the reward list when it shows.</summary>
    public void TakeRewardPopup()
    {
        var popup = Popups.GetPopup(PopupName.GetItem)?.GetComponent<PopupGetItem>();
        if (popup is not null && popup.gameObject.activeSelf) popup.btnOk?.onClick.Invoke();
        Host.StepSeconds(0.6f);
    }

    /// <summary>Fills every empty bag slot with a different material, one each.</summary>
    public static void FillBag()
    {
        var inv = PlayerData.Inventory;
        var kinds = new Queue<InventoryItem>(Enumerable.Range((int)InventoryItem.Bronze, (int)InventoryItem.CrystalFlower)
            .Select(n => (InventoryItem)n).Where(i => i != InventoryItem.Warpstone));
        while (inv.HasEmptySlot && kinds.Count > 0) inv.AddItem(kinds.Dequeue(), 1, true);
        Assert.False(inv.HasEmptySlot);
    }

    /// <summary>A live new-flow record made the way a dialogue's end makes it.</summary>
    public QuestProgressData Activate(string id)
    {
        Quests.ActiveNewFlowQuest(Quests.GetQuestInfo(id), 0);
        return Quests.DictQuestProgress[id];
    }

    public void Dispose()
    {
        Save.Dispose();
        try { Directory.Delete(_content, true); } catch { }
    }
}
