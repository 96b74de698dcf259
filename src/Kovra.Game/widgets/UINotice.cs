/*
 * Shows a badge whose look follows integer values pushed by NoticeManager. Awake hides the badge
 * and registers one listener for the channels of both lists; from then on the bus calls
 * UpdateNotice, which stores the value in _poolNotices, scans the lists through FirstLit and sets
 * icon and text. Register and Unregister walk the same two lists, so a list may change while
 * registered only after a detach, as SetNotice does. The static Attach builds the graphics and
 * fills the lists while adding the component.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Utils
{
    /// <summary>One badge picture: its fill and rim.</summary>
    [Serializable]
    public class NoticeLook
    {
        public Color fill = new(226, 60, 52);
        public Color outline = new(255, 244, 230);

        public NoticeLook() { }
        public NoticeLook(Color fill, Color outline) { this.fill = fill; this.outline = outline; }
    }

    /// <summary>
    /// A badge on a button: listens to its channels on the badge bus and shows the new-item look for the first lit
    /// channel of <see cref="NewNotices"/>, else the warning look ("!") for the first lit one of
    /// <see cref="WarnNotices"/>, else nothing. A value of 1 or more lights a channel.
    /// </summary>
    public class UINotice : MonoBehaviour
    {
        public Text? _tmpNoticeText;
        public Image? _imgNoticeIcon;
        public NoticeLook _sprNoticeIconNew = new(new Color(232, 120, 48), new Color(255, 240, 220));
        public NoticeLook _sprNoticeIconWarn = new(new Color(214, 48, 48), new Color(255, 240, 220));
        public List<Notice> NewNotices = new();
        public List<Notice> WarnNotices = new();
        /// <summary>
        /// Last value recorded per channel, shared by both lists. A channel with no report yet
        /// counts as 0, which is unlit.
        /// </summary>
        [NonSerializedField] public Dictionary<Notice, int> _poolNotices = new();

        private Action<Notice, int>? _listener;
        /// <summary>
        /// Made on first use and then kept, so Register and Unregister hand the bus the same
        /// delegate.
        /// </summary>
        private Action<Notice, int> Listener => _listener ??= UpdateNotice;

        public bool IsShow => _imgNoticeIcon is not null && !_imgNoticeIcon.IsDestroyed && _imgNoticeIcon.gameObject.activeInHierarchy;

        protected override void Awake()
        {
            ShowIcon(false);
            ShowText(false, "");
            Register();
        }

        protected override void OnDestroy() => Unregister();

        public void Register()
        {
            var bus = NoticeManager.Instance;
            if (bus is null)
            {
                Log.Error("notice manager instance invalid");
                return;
            }
            for (int i = 0; i < NewNotices.Count; i++) Attach(bus, NewNotices[i]);
            for (int i = 0; i < WarnNotices.Count; i++) Attach(bus, WarnNotices[i]);
        }

        private void Attach(NoticeManager bus, Notice channel)
        {
            bus.RegisterNotice(channel, Listener);
            // TryAdd leaves an existing value alone, so a value recorded by a listener call during
            // registration is not reset to 0.
            _poolNotices.TryAdd(channel, 0);
        }

        public void Unregister()
        {
            var bus = NoticeManager.Instance;
            if (bus is null) return;
            for (int i = 0; i < NewNotices.Count; i++) bus.UnregisterNotice(NewNotices[i], Listener);
            for (int i = 0; i < WarnNotices.Count; i++) bus.UnregisterNotice(WarnNotices[i], Listener);
        }

        /// <summary>The bus's call: records the value and shows the look of the first lit channel.</summary>
        public void UpdateNotice(Notice channel, int value)
        {
            // Stored before the scans, so FirstLit sees the new value. With a new-item channel at
            // 0 and a warning channel at 3 the warning look shows; once the first reaches 1, the
            // new-item look takes over.
            _poolNotices[channel] = value;
            if (FirstLit(NewNotices))
            {
                Show(_sprNoticeIconNew, NoticeIconType.New, channel);
                return;
            }
            if (FirstLit(WarnNotices))
            {
                Show(_sprNoticeIconWarn, NoticeIconType.Warn, channel);
                return;
            }
            ShowIcon(false);
            ShowText(false, "");
        }

        /// <summary>
        /// Scans in list order and stops at the first value of 1 or more: values 0, 2, 5 end at the
        /// second channel. A channel missing from the pool is entered as 0, and an empty list gives
        /// false.
        /// </summary>
        private bool FirstLit(List<Notice> channels)
        {
            for (int i = 0; i < channels.Count; i++)
            {
                if (!_poolNotices.TryGetValue(channels[i], out var v)) _poolNotices[channels[i]] = v = 0;
                if (v >= 1) return true;
            }
            return false;
        }

        private void Show(NoticeLook look, NoticeIconType type, Notice channel)
        {
            if (_imgNoticeIcon is not null && !_imgNoticeIcon.IsDestroyed)
            {
                _imgNoticeIcon.color = look.fill;
                _imgNoticeIcon.outlineColor = look.outline;
            }
            ShowIcon(true);
            // With no manager, or a null text from it, a warning falls back to an exclamation mark
            // and a new-item badge to no text.
            var text = NoticeManager.Instance?.GetNoticeText(channel, type) ?? (type == NoticeIconType.Warn ? "!" : "");
            ShowText(true, text);
        }

        /// <summary>Makes the badge listen to one channel, in the new-item list or the warning list.</summary>
        public void SetNotice(Notice channel, bool isNoticeNew)
        {
            // Must come before the list changes, since Unregister reads the lists to know which
            // channels to detach.
            Unregister();
            _poolNotices.Clear();
            var list = isNoticeNew ? NewNotices : WarnNotices;
            list.Clear();
            list.Add(channel);
            Register();
        }

        private void ShowIcon(bool show)
        {
            if (_imgNoticeIcon is not null && !_imgNoticeIcon.IsDestroyed) _imgNoticeIcon.gameObject.SetActive(show);
        }

        private void ShowText(bool show, string text)
        {
            if (_tmpNoticeText is null || _tmpNoticeText.IsDestroyed) return;
            _tmpNoticeText.text = text;
            _tmpNoticeText.gameObject.SetActive(show);
        }

        /// <summary>A round badge in the top-right corner of a button, listening to the given channels.</summary>
        public static UINotice Attach(RectTransform button, IEnumerable<Notice>? newNotices, IEnumerable<Notice>? warnNotices, float size = 40)
        {
            UINotice? badge = null;
            GameHost.Current.World.Build(() =>
            {
                var dot = UIFactory.Panel(button, "Badge", new Vector2(size, size), new Color(232, 120, 48), new Color(255, 240, 220), size / 2, 3);
                dot.shape = ImageShape.Ellipse;
                dot.raycastTarget = false;
                dot.rectTransform.At(new Vector2(1, 1), new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size, size));
                var label = UIFactory.FillLabel(dot, "", size * 0.7f, UITheme.Light, TextAnchor.MiddleCenter, 0);
                label.fontStyle = TextStyle.Bold;
                label.raycastTarget = false;
                // The component sits on the button, not on the dot, so ShowIcon can deactivate the
                // dot without deactivating the component's own object. The references and lists
                // are set in the initialiser because Awake uses them to hide the badge and to
                // register.
                badge = button.gameObject.AddComponent<UINotice>(n =>
                {
                    n._imgNoticeIcon = dot;
                    n._tmpNoticeText = label;
                    if (newNotices is not null) n.NewNotices.AddRange(newNotices);
                    if (warnNotices is not null) n.WarnNotices.AddRange(warnNotices);
                });
            });
            return badge!;
        }
    }
}
