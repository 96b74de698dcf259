using System.Globalization;
using Kovra;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;

/// <summary>A button that can play a short highlight when something lands on it (the ranged-attack button).</summary>
public interface IHighlightEffect
{
    void StartEffect();
}

/// <summary>
/// A reward icon with an optional count ("x1,500"). Pooled copies (<see cref="ObjectPoolType.ItemReward"/>) also fly
/// a received reward from the reward dialog to the counter, the inventory button or the ranged-attack button that
/// gets it (on real time), or into the hero in the stage (on game time).
/// </summary>
public class UIItemReward : MonoBehaviour
{
    public Text? txtNumber;
    public UIItemIcon? icon;
    /// <summary>First stop of the two-stage flight (user-interface position).</summary>
    [NonSerializedField] public Vector3 stopPointPos;
    /// <summary>End of the two-stage flight (user-interface position).</summary>
    [NonSerializedField] public Vector3 tagetPos;
    [NonSerializedField] public float moveTime;
    /// <summary>Seconds of each stage but the move to the stop point.</summary>
    public float delayTime = 0.3f;
    /// <summary>Speed of the flight into the hero, world units per second.</summary>
    public float speed = 15f;

    private Routine? _moving, _toPlayer;
    private Vector3 _worldPos;

    /// <summary>The count label's text: "x" and the count in "N0".</summary>
    public static string CountText(int count) => "x" + count.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A picture and a count: the label shows only for a count above 0.</summary>
    public void Setup(string? sprite, int count)
    {
        SetLabel(count > 0, count > 0 ? CountText(count) : "");
        SetIcon(sprite);
    }

    public void Setup(InventoryItem item, int count) =>
        Setup(GameAsset.Instance?.InventoryItemAsset.GetIcon(item), count);

    /// <summary>
    /// A reward: the label shows for a quantity above 0, with a number only for gold, gems and items (unlocks,
    /// boosts and slots show an empty label).
    /// </summary>
    public void Setup(RewardInfo reward)
    {
        if (reward is null) return;
        bool numbered = reward.RewardType is RewardType.Gold or RewardType.Gem
                        || (KovraUtils.MatchInventoryItemFromReward(reward.RewardType) != InventoryItem.None && reward.Quantity > 0);
        SetLabel(reward.Quantity > 0, numbered ? CountText(reward.Quantity) : "");
        SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(reward.RewardType));
    }

    public bool IsCountShown => txtNumber is { IsDestroyed: false } t && t.gameObject.activeSelf;
    public string CountLabel => txtNumber?.text ?? "";
    public string IconName => icon?.icon ?? "";

    private void SetLabel(bool show, string text)
    {
        if (txtNumber is null || txtNumber.IsDestroyed) return;
        txtNumber.gameObject.SetActive(show);
        txtNumber.text = text;
    }

    private void SetIcon(string? sprite) => icon?.SetIcon(sprite);

    // ---- two-stage flight ---------------------------------------------------------------------------

    public void SetUpRewardMove(string? sprite, int count, Vector3 stopPoint, Vector3 target, float time)
    {
        Setup(sprite, count);
        StartMove(stopPoint, target, time);
    }

    public void SetUpRewardMove(RewardInfo reward, Vector3 stopPoint, Vector3 target, float time)
    {
        if (reward is null || reward.Quantity < 0) return;
        Setup(reward);
        StartMove(stopPoint, target, time);
    }

    /// <summary>Where a flight aims at a screen element: the middle of its box (its own point when it has no box).</summary>
    public static Vector3 Aim(Transform? t)
    {
        if (t is null || t.IsDestroyed) return Vector3.Zero;
        if (t.gameObject.GetComponent<RectTransform>() is not { } rt) return t.position;
        var r = rt.WorldRect();
        return new Vector3(r.x + r.width / 2, r.y + r.height / 2, t.position.Z);
    }

    private void StartMove(Vector3 stopPoint, Vector3 target, float time)
    {
        stopPointPos = stopPoint;
        tagetPos = target;
        moveTime = time;
        gameObject.SetActive(true);
        if (_moving is not null) StopCoroutine(_moving);
        _moving = StartCoroutine(MovingAnimation());
    }

    /// <summary>Pop in, move to the stop point, wobble, shrink into the target, then the target lights up.</summary>
    public System.Collections.IEnumerator MovingAnimation()
    {
        Tweens.KillAll(transform);
        transform.localScale = Vector3.Zero;
        transform.TweenScale(1f, delayTime).InRealTime();
        yield return new WaitForSecondsRealtime(delayTime);
        transform.TweenPosition(stopPointPos, moveTime).InRealTime();
        yield return new WaitForSecondsRealtime(moveTime);
        transform.TweenLocalRotation(15f, delayTime * 0.5f).WithEase(Ease.Linear).Repeat(2, LoopMode.Yoyo).InRealTime();
        yield return new WaitForSecondsRealtime(delayTime);
        transform.TweenScale(0f, delayTime).InRealTime();
        transform.TweenPosition(tagetPos, delayTime).InRealTime();
        yield return new WaitForSecondsRealtime(delayTime);
        _moving = null;
        gameObject.SetActive(false);
        Arrived();
    }

    /// <summary>The inventory button blinks when it is shown, otherwise the ranged-attack button lights up.</summary>
    internal static void Arrived()
    {
        var hud = UIManager.Instance;
        if (hud is null) return;
        if (hud.btnInventory is { IsDestroyed: false } inv && inv.activeInHierarchy)
        {
            inv.GetComponent<MainBar>()?.BlinkHightlight(0.25f);
            return;
        }
        if (hud.btnRangeAttack is { IsDestroyed: false } range)
            foreach (var c in range.GetComponents<Component>())
                if (c is IHighlightEffect fx) { fx.StartEffect(); break; }
    }

    // ---- flight into the hero -------------------------------------------------------------------------

    public void MoveToPlayer(string? sprite, int count)
    {
        Setup(sprite, count);
        StartToPlayer();
    }

    public void MoveToPlayer(RewardInfo reward)
    {
        Setup(reward);
        StartToPlayer();
    }

    private void StartToPlayer()
    {
        if (_toPlayer is not null) StopCoroutine(_toPlayer);
        gameObject.SetActive(true);
        transform.localScale = Vector3.One;
        _toPlayer = StartCoroutine(MoveTowardPlayer());
    }

    /// <summary>Flies through the stage to the hero's body on game time, then shrinks away into it.</summary>
    public System.Collections.IEnumerator MoveTowardPlayer()
    {
        _worldPos = UiToWorld(transform.position);
        bool shrinking = false;
        while (true)
        {
            var hero = Kovra.Player.Player.Instance;
            if (hero is null || hero.IsDestroyed) break;
            var body = hero.GetBodyPos();
            var to = new Vector2(body.X - _worldPos.X, body.Y - _worldPos.Y);
            float dist = to.Length();
            if (!shrinking && dist <= 0.1f)
            {
                shrinking = true;
                transform.TweenScale(0f, 0.5f);
            }
            if (shrinking && transform.localScale.X <= 0f) break;
            if (dist > 0.1f)
            {
                float step = Math.Min(dist, speed * Time.deltaTime);
                _worldPos += new Vector3(to / dist * step, 0);
                _worldPos.Z = 0;
            }
            transform.position = WorldToUi(_worldPos, transform.position.Z);
            yield return WaitForEndOfFrame.Instance;
        }
        _toPlayer = null;
        gameObject.SetActive(false);
    }

    /// <summary>Where the flyer is in the stage while it flies into the hero.</summary>
    public Vector3 WorldPosition => _worldPos;

    private static Vector3 UiToWorld(Vector3 ui)
    {
        var cam = Camera.main;
        if (cam is null) return ui;
        var window = UIModule.Current.ReferenceToWindow(new Vector2(ui.X, ui.Y));
        return cam.ScreenToWorldPoint(window);
    }

    private static Vector3 WorldToUi(Vector3 world, float z)
    {
        var cam = Camera.main;
        if (cam is null) return world;
        var reference = UIModule.Current.WindowToReference(cam.WorldToScreenPoint(world));
        return new Vector3(reference, z);
    }
}

/// <summary>A row of reward icons for a list of rewards; slots and empty rewards are left out.</summary>
public class UIRewardBar : MonoBehaviour
{
    public UIItemReward? pfItem;
    [NonSerializedField] public List<UIItemReward> m_ListItem = new();

    public void ShowReward(List<RewardInfo>? rewardInfos)
    {
        gameObject.SetActive(false);
        for (int i = 0; i < m_ListItem.Count; i++) m_ListItem[i].gameObject.SetActive(false);
        if (rewardInfos is null || pfItem is null) return;
        while (m_ListItem.Count < rewardInfos.Count)
        {
            var made = Instantiate(pfItem.gameObject, transform).GetComponent<UIItemReward>();
            if (made is null) break;
            made.gameObject.SetActive(false);
            m_ListItem.Add(made);
        }
        for (int i = 0; i < rewardInfos.Count && i < m_ListItem.Count; i++)
        {
            var r = rewardInfos[i];
            if (r is null || r.RewardType == RewardType.InventorySlot || r.Quantity <= 0) continue;
            gameObject.SetActive(true);
            m_ListItem[i].gameObject.SetActive(true);
            m_ListItem[i].Setup(r);
        }
    }
}
