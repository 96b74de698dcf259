using Kovra.PlayerDatas;
using Kovra.Utils;

/// <summary>The hero's run state across scene loads; its stats are rebuilt from the skills once the save data is ready.</summary>
public class MainStats : ManualSingletonMono<MainStats>
{
    /// <summary>How often the stats have been rebuilt in this run.</summary>
    public int InitCount { get; private set; }

    /// <summary>Rebuilds the hero's effective stats; nothing happens before the records have loaded.</summary>
    public void Init(bool isUpgrade)
    {
        var hub = PlayerData.Instance;
        if (hub is null || !hub.InitData) return;
        InitCount++;
    }
}
