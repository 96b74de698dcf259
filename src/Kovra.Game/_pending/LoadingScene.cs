using Kovra.Engine;

/// <summary>Placeholder until the loading screen lands: only what the popup manager calls.</summary>
public class LoadingScene : MonoBehaviour
{
    public void LoadSceneAsync(string mapName) { }
}
