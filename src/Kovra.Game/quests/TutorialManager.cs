using Kovra.Engine;

namespace Kovra.Utils
{
    /// <summary>Whether the tutorial's tap-blocker currently covers the screen.</summary>
    public enum TutorialBlockTapState
    {
        Hidden = 0,
        Shown = 1,
    }

    /// <summary>
    /// The tutorial runner, present only in scenes that carry one. For now it owns the resume rule on return
    /// from the background; the steps themselves arrive with the tutorial.
    /// </summary>
    public class TutorialManager : ManualSingletonMono<TutorialManager>
    {
        /// <summary>The tap-blocker's state; a shown blocker keeps the game paused.</summary>
        [NonSerializedField] public TutorialBlockTapState blockTapState = TutorialBlockTapState.Hidden;

        /// <summary>Resumes play unless the tap-blocker is shown.</summary>
        public void CheckResumeGame()
        {
            if (blockTapState == TutorialBlockTapState.Shown) return;
            GameConfig.Instance?.PauseGame(false);
        }

        /// <summary>Ends the current step and shows the named one; steps are played once the tutorial lands.</summary>
        public void ShowStep(string stepType) { }

        /// <summary>The name of the step on screen, none while no step is shown.</summary>
        [NonSerializedField] public string? CurrentStepName;

        /// <summary>The successor of each authored step that has one.</summary>
        [NonSerializedField] public Dictionary<string, string> NextSteps = new();

        /// <summary>Moves the step on screen to its successor; nothing while no step is shown or it has none.</summary>
        public void ShowNextStep()
        {
            if (CurrentStepName is { } current && NextSteps.TryGetValue(current, out var next)) ShowStep(next);
        }
    }
}
