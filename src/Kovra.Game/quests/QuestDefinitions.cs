using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Quest
{
    /// <summary>What a quest step waits for, and what a dialogue step does once its last line is read.</summary>
    public enum QuestStepType
    {
        MeetNPC = 0,
        Dialogue = 1,
        CollectFlame = 2,
        Collection = 3,
        KillEnemy = 4,
        GetReward = 5,
        CollectAndGift = 6,
        Defeat = 7,
        CollectFlameZone = 8,
        KillBuyGrease = 9,
    }

    /// <summary>Origin quests advance through their steps; auto-click quests are never advanced by the step machine.</summary>
    public enum QuestDialogueType
    {
        OriginQuest = 0,
        AutoClick = 1,
    }

    /// <summary>What choosing an answer in the quest popup does.</summary>
    public enum PlayerOption
    {
        Continue = 0,
        Endialog = 1,
        Confirm = 2,
        ConfirmAndClose = 3,
        NotAccept = 4,
        RewardAfterThis = 5,
        CollectAndReward = 6,
    }

    /// <summary>The four panels of the dialogue popup.</summary>
    public enum AvartarPos
    {
        TopLeft = 0,
        TopRight = 1,
        BotLeft = 2,
        BotRight = 3,
    }

    /// <summary>An authored quest or dialogue asset, stored as JSON under "Quest/".</summary>
    public class Quest
    {
        public string Id = "";
        public string Title = "";
        public string Objective = "";
        public string QuestDescription = "";
        public string MoreInfo = "";
        public string ReportTo = "";
        /// <summary>Quest ids joined by "-" that must all be completed; a daily quest holds its boss key here.</summary>
        public string ConditionUnlock = "";
        public NPCType NPCGetQuest;
        public string UnlockQuestId = "";
        public string RewardInfo = "";
        /// <summary>"$" and a language key, or a one-entry reward list.</summary>
        public string QuestRewardInfo = "";
        public bool CanWatchX2Ads;
        public QuestDialogueType QuestDialogueType;
        public QuestStepType QuestType = QuestStepType.Dialogue;
        public List<QuestStep> QuestSteps = new();
        public List<QuestDialogueStep> DialogueSteps = new();
    }

    /// <summary>One step of an origin quest.</summary>
    public class QuestStep
    {
        public QuestStepType ConditionType;
        public string Target = "";
        public Dialogue Dialogue = new();
        public bool SaveProgressWhenDone = true;
        public bool CompleteQuest;
    }

    /// <summary>One dialogue step: its lines in order, and what follows the last one.</summary>
    public class QuestDialogueStep
    {
        public List<AutoDialogue> Dialogues = new();
        public string Target = "";
        public QuestStepType QuestStepType;
    }

    /// <summary>What a quest giver says at a step, and the answers offered.</summary>
    public class Dialogue
    {
        public string NPCTalk = "";
        public List<PlayerTalk> PlayerTalk = new();
    }

    public class PlayerTalk
    {
        public PlayerOption PlayerOption;
        public string Talk = "";
    }

    /// <summary>One line of a dialogue: a language key, its panel and its speaker (<c>None</c> is the player).</summary>
    public class AutoDialogue
    {
        public string Content = "";
        public AvartarPos AvartarPos;
        public NPCType NPCType;
    }

    /// <summary>A list of authored quests (the side and the daily quests).</summary>
    public class QuestDataBase
    {
        public List<Quest> m_questAssets = new();
        public List<Quest> QuestAssets => m_questAssets;
    }

    /// <summary>Names a quest and step for scene content; no behaviour.</summary>
    public class DialogueQuestTrigger : MonoBehaviour
    {
        public string questId = "";
        public string questStepIndex = "";
    }

    /// <summary>
    /// Loads quest assets by id from "Quest/" + id, once per id and host. Ids are letters, digits and '-' only, so
    /// an id read from a record can never reach outside the quest folder; a bad id or a missing or unreadable asset
    /// logs and answers nothing.
    /// </summary>
    public static class QuestAssets
    {
        public const string Folder = "Quest/";

        private static readonly Dictionary<string, Quest?> Cache = new(StringComparer.Ordinal);

        static QuestAssets() => GameHost.OnHostCreated(ClearCache);

        private static void ClearCache(GameHost _) => Cache.Clear();

        /// <summary>True for a non-empty id of ASCII letters, digits and '-'.</summary>
        public static bool IsValidId(string? id)
        {
            if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
            foreach (char c in id)
                if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-')) return false;
            return true;
        }

        /// <summary>The asset of <paramref name="id"/>, or null (logged) when there is none.</summary>
        public static Quest? Load(string? id)
        {
            if (!IsValidId(id))
            {
                Log.Error("Quest id not valid: " + Printable(id));
                return null;
            }
            if (Cache.TryGetValue(id!, out var cached)) return cached;
            Quest? quest = null;
            var text = GameHost.HasCurrent ? Resources.LoadText(Folder + id) : null;
            if (text is null) Log.Error("Quest asset " + Folder + id + " is missing");
            else
            {
                quest = Kovra.Data.ConfigFile.Parse<Quest>(text, Folder + id);
                if (quest.Id != id)
                {
                    Log.Error("Quest asset " + Folder + id + " names itself " + Printable(quest.Id));
                    quest = null;
                }
            }
            Cache[id!] = quest;
            return quest;
        }

        private static string Printable(string? id)
        {
            if (id is null) return "(none)";
            var s = id.Length > 40 ? id[..40] + "…" : id;
            var chars = s.ToCharArray();
            for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
            return "\"" + new string(chars) + "\"";
        }
    }
}
