using System.Globalization;
using Kovra.Engine;
using Kovra.PlayerDatas;

/// <summary>
/// A plain pair of gold and gem counters. Each time it is shown it reads the purse and writes it at once (a change
/// made while it was hidden is not counted again); while shown, every change of gold or gems counts the label from
/// the amount it last settled on to the new one over <see cref="duration"/> seconds of real time. Amounts show as
/// "N0" (12,345).
/// </summary>
public class UIDisplay : MonoBehaviour
{
    public Text? goldText;
    public Text? gemText;
    /// <summary>Seconds of one count.</summary>
    public float duration = 2f;
    [NonSerializedField] public int currentGold;
    [NonSerializedField] public int currentGem;
    [NonSerializedField] public int goldValue;
    [NonSerializedField] public int gemValue;

    private Action? _update;
    private Func<int>? _getGold, _getGem;
    private Action<int>? _stepGold, _stepGem;

    /// <summary>The counters' number format: thousands separators, no decimals, the same in every language.</summary>
    public static string Format(float amount) => MathF.Round(amount).ToString("N0", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        Refresh();
        PlayerProp.OnGemChange += _update ??= UpdateUI;
    }

    /// <summary>Stops any count and shows the purse as it is now.</summary>
    public void Refresh()
    {
        Tweens.KillAll(this);
        var prop = PlayerData.PlayerProp;
        currentGold = goldValue = prop?.Gold ?? 0;
        currentGem = gemValue = prop?.Gem ?? 0;
        UpdateGoldText();
        UpdateGemText();
    }

    protected override void OnDisable() { if (_update is not null) PlayerProp.OnGemChange -= _update; }

    /// <summary>The count: each currency that changed counts from its settled amount to the new one.</summary>
    public void UpdateUI()
    {
        var prop = PlayerData.PlayerProp;
        if (prop is null) return;
        if (currentGold != prop.Gold)
        {
            goldValue = currentGold;
            Tweens.To(_getGold ??= () => goldValue, _stepGold ??= v => { goldValue = v; UpdateGoldText(); }, prop.Gold, duration)
                .WithEase(Ease.Linear).InRealTime().Bind(this)
                .OnFinished(() => currentGold = PlayerData.PlayerProp?.Gold ?? currentGold);
        }
        if (currentGem != prop.Gem)
        {
            gemValue = currentGem;
            Tweens.To(_getGem ??= () => gemValue, _stepGem ??= v => { gemValue = v; UpdateGemText(); }, prop.Gem, duration)
                .WithEase(Ease.Linear).InRealTime().Bind(this)
                .OnFinished(() => currentGem = PlayerData.PlayerProp?.Gem ?? currentGem);
        }
    }

    public void UpdateGoldText() { if (goldText is not null && !goldText.IsDestroyed) goldText.text = Format(goldValue); }

    public void UpdateGemText() { if (gemText is not null && !gemText.IsDestroyed) gemText.text = Format(gemValue); }
}
