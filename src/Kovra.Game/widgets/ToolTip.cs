using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

/// <summary>
/// Tap-to-explain on an item or reward icon: a tap shows the icon's name and description in the shared tooltip
/// box next to it. Screens tell it what the icon stands for with one of the set-up calls.
/// </summary>
public class ToolTip : MonoBehaviour, IPointerClickHandler
{
    public string header = "";
    public string content = "";
    public InventoryItem inventoryItem;
    public GameDefine.RewardType rewardItemType;
    public RectTransform? rect;
    public bool isInventoryItem;
    public bool isRewardItem;
    public string paramContentString = "";

    /// <summary>Text keys: an item's name, a reward's name, and the description of either.</summary>
    public const string ItemNameKey = "ITEM_NAME_{0}", RewardNameKey = "REWARD_TYPE_{0}", DescriptionKey = "{0}_DESC";

    protected override void Awake() => rect = gameObject.GetComponent<RectTransform>();

    public void SetUpInventoryItemType(InventoryItem item)
    {
        inventoryItem = item;
        isInventoryItem = true;
        isRewardItem = false;
    }

    public void SetUpRewardItemType(GameDefine.RewardType type)
    {
        rewardItemType = type;
        isRewardItem = true;
        isInventoryItem = false;
    }

    public void SetParamString(string? value) => paramContentString = value ?? "";

    /// <summary>Whether the reward type stands for an inventory item (its name or number parses as one).</summary>
    public static bool CanConvertRewardTypeToInventoryType(GameDefine.RewardType type) =>
        Enum.TryParse<InventoryItem>(type.ToString(), out _);

    public void OnPointerClick(PointerEventData e) => ShowTip();

    private static string Key(string format, string name) => string.Format(format, name);

    /// <summary>Fills header and content for what the icon stands for and opens the tooltip at the icon.</summary>
    public void ShowTip()
    {
        if (isInventoryItem)
        {
            var name = inventoryItem.ToString();
            header = LanguageUtils.GetLanguageValue(Key(ItemNameKey, name));
            content = LanguageUtils.GetLanguageValue(Key(DescriptionKey, name));
        }
        else if (isRewardItem)
        {
            if (rewardItemType is GameDefine.RewardType.Gold or GameDefine.RewardType.Gem)
            {
                var upper = rewardItemType.ToString().ToUpperInvariant();
                header = LanguageUtils.GetLanguageValue(upper);
                content = LanguageUtils.GetLanguageValue(Key(DescriptionKey, upper));
            }
            else
            {
                var name = rewardItemType.ToString();
                header = LanguageUtils.GetLanguageValue(Key(RewardNameKey, name));
                var description = Key(DescriptionKey, name);
                content = string.IsNullOrEmpty(paramContentString)
                    ? LanguageUtils.GetLanguageValue(description)
                    : LanguageUtils.GetLanguageValue(description, paramContentString);
            }
        }
        else return;

        // UI world space is the reference screen, so the icon's world position is already its screen point.
        var p = transform.position;
        ToolTipManager.Instance?.Show(content, new Vector2(p.X, p.Y), header);
    }
}

/// <summary>
/// Owns the one tooltip box of the screen. A tap shows it and it hides itself after <see cref="timeDelayHide"/>
/// seconds of real time; a tap on any tooltip icon while it shows only closes it.
/// </summary>
public class ToolTipManager : ManualSingletonMono<ToolTipManager>
{
    public ToolTipView? toolTipView;
    public float timeDelayHide = 2f;
    public bool click;
    public TweenHandle clickTween;

    private Action? _hideLater;

    /// <summary>Shows the tooltip at a reference-screen point, or closes the one showing.</summary>
    public void Show(string? content, Vector2 clickPosition, string? header)
    {
        if (click)
        {
            clickTween.Kill();
            SetViewActive(false);
            click = false;
            return;
        }
        if (toolTipView is null || toolTipView.IsDestroyed) return;
        click = true;
        SetViewActive(true);
        toolTipView.SetText(content ?? "", clickPosition, header ?? "");
        _hideLater ??= HideAfterDelay;
        clickTween = Tweens.Delay(timeDelayHide, _hideLater, realTime: true).Bind(this);
    }

    public void Hide() => SetViewActive(false);

    private void HideAfterDelay()
    {
        SetViewActive(false);
        click = false;
    }

    private void SetViewActive(bool on)
    {
        if (toolTipView is not null && !toolTipView.IsDestroyed) toolTipView.gameObject.SetActive(on);
    }
}

/// <summary>
/// The tooltip box: a header and a description, opened from the tap point towards the middle of the screen so it
/// always stays on screen. Long texts switch on a width limit so they wrap.
/// </summary>
public class ToolTipView : MonoBehaviour
{
    public Text? headerTxt;
    public Text? contentTxt;
    public LayoutElement? layoutElement;
    public int characterLimit = 30;
    public Vector2 quadrantBound = new(0.5f, 0.5f);
    public Vector2 clickPosition;
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = gameObject.GetComponent<RectTransform>();

    /// <summary>Fills the box and opens it at <paramref name="point"/> (reference-screen units, y up).</summary>
    public void SetText(string? content, Vector2 point, string? header)
    {
        content ??= "";
        header ??= "";
        if (headerTxt is not null && !headerTxt.IsDestroyed)
        {
            if (header.Length == 0) headerTxt.gameObject.SetActive(false);
            else
            {
                headerTxt.gameObject.SetActive(true);
                headerTxt.text = header;
            }
        }
        var screen = RectTransform.ReferenceSize;
        clickPosition = new Vector2(point.X / screen.X, point.Y / screen.Y);
        if (contentTxt is not null && !contentTxt.IsDestroyed) contentTxt.text = content;

        var rt = rectTransform ??= gameObject.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.pivot = PivotFor(clickPosition, quadrantBound);
            var parent = rt.parentRect;
            // the parent placed first, so a screen built this frame converts right
            parent?.PlaceNow();
            var local = parent is null ? point : parent.ReferenceToLocal(point);
            rt.PlaceAtLocalPoint(local);
        }
        if (layoutElement is not null && !layoutElement.IsDestroyed)
            layoutElement.enabled = header.Length > characterLimit || content.Length > characterLimit;
    }

    /// <summary>The corner the box hangs from, so that it opens towards the centre of the screen.</summary>
    public static Vector2 PivotFor(Vector2 click, Vector2 bound)
    {
        bool right = click.X >= bound.X, left = click.X <= bound.X, top = click.Y >= bound.Y;
        if (right && top) return new Vector2(1, 1);
        if (left && top) return new Vector2(0, 1);
        if (left) return new Vector2(0, 0);
        return new Vector2(1, 0);
    }
}
