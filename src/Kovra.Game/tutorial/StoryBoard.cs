using System.Collections;
using Kovra;
using Kovra.Analytics;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;
using Newtonsoft.Json;

/// <summary>How a page's picture moves while it is shown.</summary>
public enum EffectTransmission
{
    None = 0,
    Move = 1,
    Scale = 2,
}

/// <summary>One page of the intro story.</summary>
public class StoryFrameConfig
{
    /// <summary>The page's picture (a name of <see cref="StoryPictures"/>).</summary>
    public string picture = "";
    public string textShow = "";
    public string? audioShow;
    public EffectTransmission transmission;
    public float timeShowThisFrame;
    public float timeIn = 1f;
    public float timeOut = 1f;
    public Vector2 tagetFocus = new(0.5f, 0.5f);
    public Vector3 startScale = Vector3.One;
    public Vector3 tagetScale = Vector3.One;
}

/// <summary>The intro story as authored in "StoryBoardConfig".</summary>
public class StoryBoardConfig
{
    public const string Path = "StoryBoardConfig";
    public const int MaxPages = 10;

    public string? storyBoardMusic;
    public List<StoryFrameConfig> listFrames = new();

    /// <summary>The authored story, or none (logged) when it is missing or unreadable; pages past ten are left out.</summary>
    public static StoryBoardConfig? Load()
    {
        var text = GameHost.HasCurrent ? Resources.LoadText(Path) : null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var settings = new JsonSerializerSettings();
            settings.Converters.Add(new FloatsConverter<Vector2>(a => new Vector2(a[0], a[1]), 2));
            settings.Converters.Add(new FloatsConverter<Vector3>(a => new Vector3(a[0], a[1], a[2]), 3));
            var config = JsonConvert.DeserializeObject<StoryBoardConfig>(text, settings);
            if (config is null) return null;
            config.listFrames.RemoveAll(f => f is null);
            if (config.listFrames.Count > MaxPages)
            {
                Log.Warning("The story has " + config.listFrames.Count + " pages; only the first " + MaxPages + " are shown");
                config.listFrames.RemoveRange(MaxPages, config.listFrames.Count - MaxPages);
            }
            return config;
        }
        catch (Exception e)
        {
            Log.Error("StoryBoard config is unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads a vector written as an array of floats.</summary>
    private sealed class FloatsConverter<T> : JsonConverter<T>
    {
        private readonly Func<float[], T> _make;
        private readonly int _count;
        public FloatsConverter(Func<float[], T> make, int count) { _make = make; _count = count; }

        public override T ReadJson(JsonReader reader, Type objectType, T? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var values = serializer.Deserialize<float[]>(reader) ?? Array.Empty<float>();
            if (values.Length != _count || values.Any(v => !float.IsFinite(v))) throw new JsonSerializationException("expected " + _count + " numbers");
            return _make(values);
        }

        public override void WriteJson(JsonWriter writer, T? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}

/// <summary>
/// The intro story a new player sees on the first start: full-screen pictures with a caption each, fading in and
/// out, some zooming onto or gliding to a point. A tap or a key moves on a page while the page is fully shown.
/// At the end it reports how long each page was watched and how often the player skipped, and hands over.
/// </summary>
public class StoryBoard : MonoBehaviour
{
    public ShapeArt? pictureShow;
    public Color textColor = new(250, 240, 222);
    public Text? textShow;
    [NonSerializedField] public StoryBoardConfig? storyConfig;
    public GameObject? textSkip;
    public Button? skipButton;
    [NonSerializedField] public bool canSkip;
    private Routine? _routine;
    [NonSerializedField] public TweenHandle tween, tween1, tween2, tween3, tween4, tween5;
    public RectTransform? pictureRect;
    [NonSerializedField] public int currentPage;
    private Action? onShowDone;
    public Vector2 defaulPivot = new(0.5f, 0.5f);
    [NonSerializedField] public int[] dura_pic = new int[StoryBoardConfig.MaxPages];
    [NonSerializedField] public int numberOfSkips;
    [NonSerializedField] public int totalTime;
    private Action? _second;
    private bool _running;

    public int ShowCount { get; private set; }
    public bool IsRunning => _running;

    protected override void Awake()
    {
        skipButton?.onClick.AddListener(SkipFrame);
    }

    public void StartShow(Action? _callBack) => StartShow(_callBack, StoryBoardConfig.Load());

    /// <summary>Starts the given story (the authored one is read from the content).</summary>
    public void StartShow(Action? _callBack, StoryBoardConfig? config)
    {
        ShowCount++;
        storyConfig = config;
        if (storyConfig is null || storyConfig.listFrames.Count == 0)
        {
            Guard(_callBack);
            Log.Error("Can't Load StoryBoard config!");
            return;
        }
        if (Kovra.Utils.UpdateManager.Instance is { } ticks) ticks.OnUpdateSecond += _second ??= OnSecondPass;
        Array.Clear(dura_pic);
        numberOfSkips = 0;
        totalTime = 0;
        currentPage = 0;
        textSkip?.SetActive(false);
        onShowDone = _callBack;
        gameObject.SetActive(true);
        _running = true;
        if (pictureShow is not null) pictureShow.alpha = 0;
        if (textShow is not null) { var c = textColor; c.A = 0; textShow.color = c; }
        pictureRect = pictureShow?.rectTransform;
        if (_routine is not null) StopCoroutine(_routine);
        _routine = StartCoroutine(ShowStoryBoard());
        if (!string.IsNullOrEmpty(storyConfig.storyBoardMusic)) Sound.PlayMusic(storyConfig.storyBoardMusic);
    }

    /// <summary>The player's skip: only while the page is fully shown; one skip moves on exactly one page.</summary>
    public void SkipFrame()
    {
        if (!canSkip || !_running) return;
        canSkip = false;
        numberOfSkips++;
        textSkip?.SetActive(false);
        if (_routine is not null) StopCoroutine(_routine);
        Sound.StopAllSounds();
        if (storyConfig is null || currentPage >= storyConfig.listFrames.Count - 1) { EndStoryBoad(); return; }
        currentPage++;
        _routine = StartCoroutine(ShowStoryBoard());
    }

    public void OnSecondPass()
    {
        if (!_running) return;
        totalTime++;
        if (currentPage >= 0 && currentPage < dura_pic.Length) dura_pic[currentPage]++;
    }

    /// <summary>The routine of the current page: in, shown (skippable), out, next.</summary>
    public IEnumerator ShowStoryBoard()
    {
        var page = storyConfig!.listFrames[currentPage];
        if (currentPage < dura_pic.Length) dura_pic[currentPage] = 0;
        KillTweens();
        var art = pictureShow;
        var rt = pictureRect;
        if (art is not null) art.alpha = 0;
        SetCaptionAlpha(0);
        if (rt is not null)
        {
            rt.transform.localScale = page.startScale;
            SetPivot(rt, defaulPivot);
            rt.anchoredPosition = Vector2.Zero;
        }
        if (art is not null) art.shapes = StoryPictures.Get(page.picture);
        if (textShow is not null) textShow.text = LanguageUtils.GetLanguageValue(page.textShow);
        float timeIn = Math.Max(0, page.timeIn), shown = Math.Max(0, page.timeShowThisFrame), timeOut = Math.Max(0, page.timeOut);
        if (art is not null) tween = Tweens.To(() => art.alpha, a => art.alpha = a, 1f, timeIn).Bind(art);
        if (rt is not null && page.transmission != EffectTransmission.None)
        {
            SetPivot(rt, page.tagetFocus);
            var t = rt.transform;
            if (page.transmission == EffectTransmission.Scale)
                tween1 = Tweens.To(() => t.localScale, s => t.localScale = s, page.tagetScale, shown + timeIn).Bind(t);
            else
                tween1 = Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, Vector2.Zero, shown + timeIn).Bind(rt);
        }
        if (timeIn > 0) yield return new WaitForSeconds(timeIn);

        canSkip = true;
        textSkip?.SetActive(true);
        tween3 = Tweens.Value(0f, 1f, 0.5f, SetCaptionAlpha);
        if (!string.IsNullOrEmpty(page.audioShow)) Sound.PlayOneShot(page.audioShow);
        if (shown > 0) yield return new WaitForSeconds(shown);

        canSkip = false;
        textSkip?.SetActive(false);
        float captionOut = Math.Min(timeOut, 0.5f);
        float from = CaptionAlpha;
        tween4 = Tweens.Value(from, 0f, captionOut, SetCaptionAlpha);
        if (art is not null) tween5 = Tweens.To(() => art.alpha, a => art.alpha = a, 0f, timeOut).Bind(art);
        if (timeOut > 0) yield return new WaitForSeconds(timeOut);

        Sound.StopAllSounds();
        if (currentPage < storyConfig.listFrames.Count - 1)
        {
            currentPage++;
            _routine = StartCoroutine(ShowStoryBoard());
        }
        else EndStoryBoad();
    }

    private float CaptionAlpha => textShow?.alpha ?? 0;

    private void SetCaptionAlpha(float a)
    {
        if (textShow is { IsDestroyed: false } t) t.alpha = a;
    }

    private void KillTweens()
    {
        tween.Kill(); tween1.Kill(); tween2.Kill(); tween3.Kill(); tween4.Kill(); tween5.Kill();
    }

    /// <summary>Moves a transform's pivot without moving its box on the screen.</summary>
    public static void SetPivot(RectTransform? rt, Vector2 pivot)
    {
        if (rt is null) return;
        var size = rt.rect.size;
        var old = rt.pivot;
        rt.pivot = pivot;
        var p = rt.anchoredPosition;
        rt.anchoredPosition = new Vector2(p.X - size.X * (old.X - pivot.X), p.Y - size.Y * (old.Y - pivot.Y));
    }

    public static Vector2 GetTranNewRect(RectTransform? rt, Vector2 pivot) => rt is null ? Vector2.Zero : rt.anchoredPosition;

    public void EndStoryBoad()
    {
        if (!_running) return;
        _running = false;
        canSkip = false;
        KillTweens();
        if (_second is not null && Kovra.Utils.UpdateManager.Instance is { } ticks) ticks.OnUpdateSecond -= _second;
        Guard(onShowDone);
        onShowDone = null;
        try
        {
            if (PlayerData.PlayerMapInfo.GetHighestLevel() <= 101) AnalyticsManager.SetUserProperty("highest_level", "101");
            AnalyticsManager.LogEventBeginStory((int[])dura_pic.Clone(), numberOfSkips, totalTime);
        }
        catch (Exception e) { Log.Exception(e, this); }
        gameObject.SetActive(false);
    }

    private void Guard(Action? a)
    {
        try { a?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>Any key or a tap moves on, as the skip control does.</summary>
    protected override void Update()
    {
        if (!_running || !canSkip) return;
        var input = GameHost.Current.Input;
        if (input.GetButtonDown(PopupKeys.ConfirmButton) || input.GetButtonDown("Jump") || input.BackDown) SkipFrame();
    }
}

/// <summary>The story's screen: the picture over the whole screen, the caption on a dark band, the skip hint.</summary>
public static class StoryBoardView
{
    public const int SortingOrder = 75;
    /// <summary>The picture's size on the reference screen, and the caption band's height along its foot.</summary>
    public const float PictureWidth = 1920, PictureHeight = 1080, BandHeight = 190;

    /// <summary>The band's top edge in picture units (the picture runs -0.5 to 0.5 across): what a still page
    /// shows must stand above it, or the band cuts across it.</summary>
    public static float BandTop => (BandHeight - PictureHeight / 2) / PictureWidth;

    /// <summary>Builds the board, hidden until its story starts (inside a scene's builder).</summary>
    public static StoryBoard Build()
    {
        var canvas = UIFactory.Canvas("Story", SortingOrder);
        var root = UIFactory.Image(canvas, "StoryBoard", Vector2.Zero, new Color(24, 20, 34));
        root.rectTransform.SetFullScreen();
        var frame = UIFactory.Element("Frame", root, Vector2.Zero);
        frame.SetFullScreen();
        frame.gameObject.AddComponent<RectMask>();
        var size = new Vector2(PictureWidth, PictureHeight);
        var picture = UIFactory.Element("Picture", frame, size);
        picture.At(new Vector2(0.5f), Vector2.Zero, size);
        var art = picture.gameObject.AddComponent<ShapeArt>();

        var band = UIFactory.Image(root, "Caption Band", Vector2.Zero, new Color(12, 10, 20, 190));
        band.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BandHeight));
        band.raycastTarget = false;
        var caption = UIFactory.FillLabel(band, "", 46, new Color(250, 240, 222), TextAnchor.MiddleCenter, 30);
        caption.overflow = TextOverflow.Wrap;

        var hint = UIFactory.Label(root, "", 30, new Color(255, 214, 120), TextAnchor.MiddleRight, new Vector2(700, 50)).Keyed("STORY_SKIP");
        hint.rectTransform.At(new Vector2(1, 0), new Vector2(-40, 215), new Vector2(700, 50));
        hint.rectTransform.pivot = new Vector2(1, 0.5f);

        var skip = root.gameObject.AddComponent<Button>();
        skip.transition = Transition.None;
        var board = root.gameObject.AddComponent<StoryBoard>(b =>
        {
            b.pictureShow = art;
            b.textShow = caption;
            b.textSkip = hint.gameObject;
            b.skipButton = skip;
            b.pictureRect = picture;
        });
        root.gameObject.SetActive(false);
        return board;
    }
}
