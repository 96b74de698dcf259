namespace Kovra.Defines
{
    /// <summary>The state of an active quest.</summary>
    public enum QuestStatus
    {
        NewQuest = 0,
        MeetNPC = 1,
        Doing = 2,
        Killing = 3,
        Collecting = 4,
        Crafting = 5,
        None = 6,
        Complete = 7,
    }
}
