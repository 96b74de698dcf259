using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The shipped start-up (every registered scene, the splash's managers, the popup templates) with the texts loaded and
/// a reachable network, for the services: adverts, packs and their screens.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public readonly SaveHost H = new();

    /// <param name="inventory">A stored bag to start with, as an <see cref="InventoryTestHost"/> layout.</param>
    /// <param name="testTill">Money packs go through the developer's test till (as in a --dev run) instead of being refused.</param>
    public ServicesWorld(bool online = true, string? inventory = null, bool testTill = true)
    {
        DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        if (inventory is not null) H.Store.Data[nameof(ModelKey.Inventory)] = InventoryTestHost.Stored(inventory);
        WebRequest.Reachability = () => online;
        if (testTill) IAPManager.StoreReady = () => true;
        Host.Scenes.LoadNow(SplashController.SplashScene);
        Host.StepSeconds(1f);
        ShippedTexts.WaitFor(Host, "PACK_TAKE");
        // the time keeper's own first query must be over, or its late failure would take back a time a test sets
        // (waited for on the wall clock: a busy machine can hold the query back for seconds)
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (UpdateManager.Instance is { IsChecking: true } && clock.Elapsed.TotalSeconds < 30) { Thread.Sleep(10); Host.StepFrames(1); }
    }

    public GameHost Host => H.Host;
    public PopupManager Popups => PopupManager.Instance!;
    public AdController Ads => AdController.Instance!;
    public IAPManager Packs => IAPManager.Instance!;
    public string Toast => Popups.textNotice?.txt?.text ?? "";
    public bool Showing(PopupName name) => Popups.IsPopupShowing(name);
    public T Popup<T>(PopupName name) where T : BasePopup => Popups.GetPopup(name)!.GetComponent<T>()!;
    public string Text(string key) => LanguageUtils.GetLanguageValue(key);

    /// <summary>The notice's text when a notice is on screen, else null.</summary>
    public string? Notice => Showing(PopupName.Notice) ? Popup<PopupNotice>(PopupName.Notice).txtContent?.text : null;

    public LocalAdvertCard? Card => Popups.GetComponentInChildren<LocalAdvertCard>();

    public void Online() => UpdateManager.Instance!.SetInternetTime(H.Now);

    public void Dispose()
    {
        WebRequest.Reachability = null;
        H.Dispose();
    }
}
