using Kovra.Engine;

/// <summary>
/// The first tutorial stage as a scene the splash can go to: the first stage piece with the hero at its entry
/// gate. Stage scenes of their own replace this once the stage flow builds every stage.
/// </summary>
public static class SplashStageScenes
{
    [DemoScene(SplashController.FirstTutorialScene)]
    public static void BuildFirstStage(Scene scene) => MapStageDemo.BuildWithHero(scene);
}
