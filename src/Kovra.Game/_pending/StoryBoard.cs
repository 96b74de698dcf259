using Kovra.Engine;

/// <summary>Placeholder until the intro story lands: without a story to show it runs the end action at once.</summary>
public class StoryBoard : MonoBehaviour
{
    public int ShowCount { get; private set; }

    public void StartShow(Action? onEnd)
    {
        ShowCount++;
        try { onEnd?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
    }
}
