using System.Text;
using Kovra.Engine;

/// <summary>How the untyped rest of a text shows while it is typed.</summary>
public enum ScrambleMode
{
    /// <summary>Nothing: only the typed part (and what the label held before) shows.</summary>
    None,
    /// <summary>Random upper- and lower-case letters and digits.</summary>
    All,
    Uppercase,
    Lowercase,
    Numerals,
    /// <summary>Random characters from the given set.</summary>
    Custom,
}

/// <summary>Animated text of labels.</summary>
public static partial class TextUtils
{
    /// <summary>
    /// Types the label from its current text to <paramref name="endValue"/> over <paramref name="duration"/> seconds
    /// of real time, bound to the label. Rich text is revealed by visible characters, so a tag never shows half
    /// typed. Plain text overwrites the old text character by character; a scramble mode fills the untyped rest
    /// with random characters.
    /// </summary>
    public static TweenHandle DOText(Text target, string? endValue, float duration, bool richTextEnabled = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
    {
        if (target is null) throw new ArgumentNullException(nameof(target));
        var typing = new TextTyping(target, endValue ?? "", richTextEnabled, scrambleMode, scrambleChars);
        return Tweens.Value(0f, 1f, duration, typing.Step).OnBegin(typing.Begin).InRealTime().Bind(target);
    }

    /// <summary>The state of one typing: what the label held, what it goes to, and the last step shown.</summary>
    private sealed class TextTyping
    {
        private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        private const string Lower = "abcdefghijklmnopqrstuvwxyz";
        private const string Digits = "0123456789";

        private readonly Text _label;
        private readonly string _end;
        private readonly bool _rich;
        private readonly string _scramble;
        private readonly StringBuilder _sb = new();
        private string _start = "";
        private bool _reveal;
        private int _total;
        private int _shown = -1;

        public TextTyping(Text label, string end, bool rich, ScrambleMode mode, string? custom)
        {
            _label = label;
            _end = end;
            _rich = rich;
            _scramble = mode switch
            {
                ScrambleMode.All => Upper + Lower + Digits,
                ScrambleMode.Uppercase => Upper,
                ScrambleMode.Lowercase => Lower,
                ScrambleMode.Numerals => Digits,
                ScrambleMode.Custom => custom ?? "",
                _ => "",
            };
        }

        /// <summary>Reads the label when the typing starts (after any delay).</summary>
        public void Begin()
        {
            if (_label.IsDestroyed) return;
            _start = _label.text;
            _shown = -1;
            // Rich text goes in whole and only the count of visible characters moves: tags stay intact and
            // typing builds no strings.
            _reveal = _rich;
            if (_reveal)
            {
                _label.text = _end;
                _total = _label.visibleCharacterCount;
                _label.maxVisibleCharacters = 0;
            }
            else _total = _end.Length;
        }

        public void Step(float progress)
        {
            if (_label.IsDestroyed) return;
            int count = progress >= 1f ? _total : Math.Clamp((int)(_total * progress), 0, _total);
            if (count == _shown && _scramble.Length == 0) return;
            _shown = count;
            if (_reveal)
            {
                _label.maxVisibleCharacters = count >= _total ? -1 : count;
                return;
            }
            _sb.Clear();
            _sb.Append(_end, 0, count);
            if (count < _total)
            {
                if (_scramble.Length > 0)
                {
                    var random = GameHost.Current.SideRandom;   // a screen effect: keeps off the play's numbers
                    for (int i = count; i < _total; i++) _sb.Append(_scramble[random.Next(_scramble.Length)]);
                }
                else if (_start.Length > count) _sb.Append(_start, count, _start.Length - count);
            }
            _label.text = _sb.ToString();
        }
    }
}

/// <summary>
/// Types dialogue into a label at <see cref="TalkSpeed"/> seconds a character (never quicker than
/// <see cref="_minDuration"/> in all), on real time. <see cref="Stop"/> shows the whole message at once and runs the
/// callback once; switching the label off stops the typing without it.
/// </summary>
public class TweenDoText : MonoBehaviour
{
    public Text? _txt;
    public float _talkSpeed = 0.04f;
    public float _minDuration = 1.3f;
    public TweenHandle _tweener;
    public string? _message;
    public Action? _completeCb;

    private Action? _typed;

    public float TalkSpeed { get => _talkSpeed; set => _talkSpeed = value; }

    /// <summary>True while a message is being typed.</summary>
    public bool IsTyping => _tweener.IsActive;

    protected override void Awake() => _txt ??= gameObject.GetComponent<Text>();

    protected override void OnDisable() => _tweener.Kill();

    /// <summary>Seconds the typing of <paramref name="message"/> takes.</summary>
    public float DurationOf(string message) => Math.Max(_talkSpeed * message.Length, _minDuration);

    /// <summary>Types <paramref name="message"/> after <paramref name="delaySecond"/>; loops 0 and 1 type once, −1 for ever.</summary>
    public void Play(string? message, float delaySecond = 0f, int loops = 0, Action? completeCb = null)
    {
        _message = message;
        if (string.IsNullOrEmpty(message)) return;
        _completeCb = completeCb;
        _tweener.Kill();
        var label = _txt ??= gameObject.GetComponent<Text>();
        if (label is null || label.IsDestroyed) { Log.Error("TweenDoText has no label on " + gameObject.name); return; }
        label.text = "";
        label.maxVisibleCharacters = -1;
        _typed ??= Typed;
        _tweener = TextUtils.DOText(label, message, DurationOf(message), true)
            .WithEase(Ease.Linear).After(delaySecond).Repeat(loops < 0 ? -1 : Math.Max(loops, 1)).OnFinished(_typed);
    }

    /// <summary>Ends the typing now: the whole message shows and the callback runs once.</summary>
    public void Stop()
    {
        _tweener.Kill();
        if (_txt is not null && !_txt.IsDestroyed && _message is not null)
        {
            _txt.text = _message;
            _txt.maxVisibleCharacters = -1;
        }
        Typed();
    }

    public void ResetText()
    {
        if (_txt is null || _txt.IsDestroyed) return;
        _txt.text = "";
        _txt.maxVisibleCharacters = -1;
    }

    private void Typed()
    {
        var cb = _completeCb;
        _completeCb = null;
        Kovra.WidgetGuard.Run(cb, this);
    }
}
