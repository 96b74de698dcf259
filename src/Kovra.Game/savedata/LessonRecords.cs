using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The end gate of a lesson stage stores the finished stage at once, and the victory that follows sets the
    /// lesson's flag half a second later, in the player record. A game ended between the two writes leaves a
    /// finished stage whose lesson the next start would play again. At start-up, before the first scene is chosen,
    /// a finished lesson stage stands for its lesson: the flags its victory sets are set and stored.
    /// </summary>
    public static class LessonRecords
    {
        public static void AgreeWithFinishedStages()
        {
            var prop = PlayerData.PlayerProp;
            var stages = PlayerData.PlayerMapInfo;
            if (prop is null || stages is null) return;

            if (!prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial) && stages.MapFinishCheck(new MapInfo(MapType.Suburban, 1)))
                Complete(prop, UnlockFeature.CompleteMainTutorial, "z1map1");

            // the second lesson's victory sets both of its flags, and only once its first half is done
            if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B) && prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2A)
                && stages.MapFinishCheck(new MapInfo(MapType.Suburban, 2)))
                Complete(prop, UnlockFeature.CompleteTutorial2B, "z1map2");
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B) && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2))
                Complete(prop, UnlockFeature.CompleteTutorial2, "z1map2");
        }

        private static void Complete(PlayerProp prop, UnlockFeature lesson, string stage)
        {
            Log.Warning("Stage " + stage + " is stored as finished but its lesson " + lesson
                        + " is not (the game ended before the victory was stored): the lesson is taken as done.");
            prop.UnlockFeature(lesson);
        }
    }
}
