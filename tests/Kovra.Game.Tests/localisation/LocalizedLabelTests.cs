/*
 * Checks that the components placed beside labels, images, sprites and buttons follow the current
 * language. A typical test loads two small language tables through I18NTestHost, builds an object
 * inside World.Build, switches the language and reads the object back. Plain labels (I18NText) and
 * rich ones (I18NTextMeshGUI) differ in when they first take their text, in how they treat an
 * empty key and in how they are aligned. The last tests cover the language dropdown, which also
 * reads and writes the saved choice in PlayerData.
 */
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class LocalizedLabelTests
{
    private static Text Label(I18NTestHost h, string authored, float size = 36, TextAnchor align = TextAnchor.MiddleLeft)
    {
        // Assigned inside the Build callback, which has run by the time Build returns; null! only
        // quiets the compiler until then. The helpers below rely on the same order.
        Text t = null!;
        h.Host.World.Build(() => t = UIFactory.Label(UIFactory.Canvas("Canvas"), authored, size, null, align));
        return t;
    }

    /// <summary>
    /// Adds the plain component to an existing label. The tail is fixed text put after the
    /// translation, such as " :" in "Hello :".
    /// </summary>
    private static I18NText Plain(I18NTestHost h, Text label, string key, string tail = "")
    {
        I18NText c = null!;
        h.Host.World.Build(() => c = label.gameObject.AddComponent<I18NText>(x => { x.m_key = key; x._tail = tail; }));
        return c;
    }

    private static I18NTextMeshGUI Rich(I18NTestHost h, Text label, string key)
    {
        I18NTextMeshGUI c = null!;
        h.Host.World.Build(() => c = label.gameObject.AddComponent<I18NTextMeshGUI>(x => x.m_key = key));
        return c;
    }

    [Fact]
    public void A_language_switch_updates_every_live_label()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        h.Manager.Init();
        var plain = Label(h, "authored");
        Plain(h, plain, "HELLO", " :");
        var rich = Label(h, "authored");
        Rich(h, rich, "HELLO");
        var withParams = Label(h, "authored");
        // The parameters are given once, while English is active. The component has to keep them,
        // because the switch below fills the Vietnamese text with the same two values.
        Plain(h, withParams, "GREET").UpdateParameters(new List<string> { "Kai", "3" });
        Assert.Equal("Hello :", plain.text);
        Assert.Equal("Hello", rich.text);

        h.Switch(LanguageCode.VN);
        // The tail is added again to the new text, and neither lost nor doubled.
        Assert.Equal("Xin chào :", plain.text);
        Assert.Equal("Xin chào", rich.text);
        Assert.Equal("Chào Kai, bạn có 3", withParams.text);

        h.Switch(LanguageCode.EN);
        Assert.Equal("Hello :", plain.text);
    }

    [Fact]
    public void A_rich_text_label_enabled_before_loading_keeps_its_authored_text_until_the_first_language_change()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        var rich = Label(h, "authored");
        Rich(h, rich, "HELLO");
        Assert.Equal("authored", rich.text);
        h.LoadDefault();
        Assert.Equal("authored", rich.text);        // loaded, but no language change yet
        // Loading alone does not refresh the label. Init brings the first language change, and
        // only then is the authored text replaced.
        h.Manager.Init();
        Assert.Equal("Hello", rich.text);
    }

    [Fact]
    public void Code_can_change_the_key_of_a_label()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var label = Label(h, "authored");
        var c = Plain(h, label, "HELLO");
        // The second argument replaces the tail. The plain label shows the new text at once,
        // before Init has been called.
        c.SetKey("ONLY_EN", "!");
        Assert.Equal("English only!", label.text);
        Assert.Equal("ONLY_EN", c.GetKey());
        var rich = Label(h, "authored");
        var r = Rich(h, rich, "HELLO");
        // Gives the rich label its first text, so that the empty string below is the result of
        // SetKey and not of a label that was never filled.
        h.Manager.Init();
        r.SetKey("");
        Assert.Equal("", rich.text);                 // an empty key empties a rich label (a plain one keeps its text)
    }

    [Fact]
    public void A_plain_label_without_a_key_warns_and_keeps_its_text()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var label = Label(h, "authored");
        // An empty key leads to a warning instead of an empty label, so a forgotten key leaves the
        // authored text on screen.
        Plain(h, label, "");
        h.Manager.Init();
        Assert.Equal("authored", label.text);
        Assert.Contains(h.Warnings, w => w.Contains("Translation key was not found!"));
    }

    [Fact]
    public void A_component_on_an_object_without_a_label_warns_and_does_nothing()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        // The object has no Text to write to. The component must cope with that both when it is
        // added and when Init announces the language, with a warning that begins with the object's
        // name and no error.
        h.Host.World.Build(() => new GameObject("bare").AddComponent<I18NText>(x => x.m_key = "HELLO"));
        h.Manager.Init();
        Assert.Contains(h.Warnings, w => w == "bare: Text component was not found!");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var label = Label(h, "authored");
        Plain(h, label, "HELLO");
        EngineObject.Destroy(label.gameObject);
        // The world is stepped once so that the destruction is carried out before the language
        // changes. A component still listening would then write "Xin chào" into the dead label.
        h.Host.Step();
        h.Switch(LanguageCode.VN);
        Assert.Equal("Hello", label.text);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Language_font_settings_resize_realign_and_restore_labels()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        // Only Vietnamese gets settings, so the switch back to English has to restore what the
        // labels had before. A plain label reads alignment, which names just a side, while a rich
        // one reads alignmentTMP, which is a full anchor.
        h.Manager.LangFonts.Add(new I18NFonts
        {
            lang = LanguageCode.VN, customFontSizeOffset = true, fontSizeOffsetPercent = -10,
            customLineSpacing = true, lineSpacing = 1.3f, customAlignment = true, alignment = I18NAlignment.Right,
            alignmentTMP = TextAnchor.LowerCenter,
        });
        h.Manager.SetUseCustomFonts(true);
        h.LoadDefault();
        var plain = Label(h, "a", 36, TextAnchor.UpperLeft);
        Plain(h, plain, "HELLO");
        var rich = Label(h, "b", 36, TextAnchor.UpperLeft);
        Rich(h, rich, "HELLO");
        var kept = Label(h, "c", 36, TextAnchor.UpperLeft);
        // With _dontOverwrite set, the label keeps its own size of 36 under the Vietnamese
        // settings.
        h.Host.World.Build(() => kept.gameObject.AddComponent<I18NText>(x => { x.m_key = "HELLO"; x._dontOverwrite = true; }));

        h.Switch(LanguageCode.VN);
        // Ten percent of 36 is 3.6, cut to 3, which leaves 33.
        Assert.Equal(33f, plain.fontSize);
        Assert.Equal(1.3f, plain.lineSpacing);
        // Right moves UpperLeft to UpperRight and keeps the row. The rich label below jumps to
        // LowerCenter, row included.
        Assert.Equal(TextAnchor.UpperRight, plain.alignment);
        Assert.Equal(TextAnchor.LowerCenter, rich.alignment);
        Assert.Equal(36f, kept.fontSize);

        h.Switch(LanguageCode.EN);                   // no settings for English: the labels' own come back
        Assert.Equal(36f, plain.fontSize);
        Assert.Equal(1f, plain.lineSpacing);
        Assert.Equal(TextAnchor.UpperLeft, plain.alignment);
        Assert.Equal(TextAnchor.UpperLeft, rich.alignment);
    }

    /// <summary>
    /// The offset is cut towards zero before it is added: 36 at -10 gives -3 and so 33, 36 at 10
    /// gives 39, and 7 at -50 gives -3 and so 4. Rounding the final size instead would turn 36 at
    /// -10 into 32.
    /// </summary>
    [Theory]
    [InlineData(36, -10, 33)]
    [InlineData(36, 10, 39)]
    [InlineData(30, 0, 30)]
    [InlineData(7, -50, 4)]
    public void Size_offsets_use_whole_numbers(int size, int percent, int expected) =>
        Assert.Equal(expected, LocalizedLabel.OffsetSize(size, percent));

    /// <summary>
    /// Only a change between left and right has an effect. A label recorded in the centre column
    /// stays there, and a language set to Center leaves the recorded anchor alone.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, I18NAlignment.Right, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.UpperRight, I18NAlignment.Left, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleLeft, I18NAlignment.Right, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerRight, I18NAlignment.Left, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerLeft, I18NAlignment.Center, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.MiddleCenter, I18NAlignment.Left, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.UpperCenter, I18NAlignment.Right, TextAnchor.UpperCenter)]
    public void A_language_alignment_moves_a_plain_label_to_its_side_of_the_same_row(TextAnchor recorded, I18NAlignment a, TextAnchor expected) =>
        Assert.Equal(expected, LocalizedLabel.AnchorFor(recorded, a));

    [Fact]
    public void The_language_choice_lists_languages_in_code_order_and_a_pick_switches_and_saves()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        h.Manager.Init();
        Dropdown dropdown = null!;
        ChooseLanguage choice = null!;
        h.Host.World.Build(() =>
        {
            var canvas = UIFactory.Canvas("Settings");
            dropdown = UIFactory.Dropdown(canvas, new Vector2(300, 60));
            choice = dropdown.gameObject.AddComponent<ChooseLanguage>(c => c.dropdown = dropdown);
        });
        // The step lets the component fill the dropdown before its options are read. An option's
        // position follows the order of the language codes, so 0 is English and 1 is Vietnamese.
        h.Host.Step();
        Assert.Equal(new[] { "English", "Tiếng Việt" }, dropdown.options);
        Assert.Equal(0, dropdown.value);

        // Setting the value stands for the player's pick. Settle lets the switch finish before the
        // manager and the saved choice are checked.
        dropdown.value = 1;
        h.Settle();
        Assert.Equal(LanguageCode.VN, h.Manager.gameLang);
        Assert.Equal(LanguageCode.VN, PlayerData.PlayerProp.LanguageType);

        // The list has two entries, so 7 matches no language. The call is logged and the current
        // language stays.
        choice.OnValueChanged(7);
        Assert.True(h.Logged("Miss key language 7"));
        Assert.Equal(LanguageCode.VN, h.Manager.gameLang);
    }

    [Fact]
    public void The_choice_opens_on_the_saved_language()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        // The choice is saved before the dropdown exists and before any texts are loaded, so the
        // entry shown at first can only come from the player data.
        PlayerData.PlayerProp.SetLanguageCode(LanguageCode.VN);
        Dropdown dropdown = null!;
        h.Host.World.Build(() =>
        {
            dropdown = UIFactory.Dropdown(UIFactory.Canvas("Settings"), new Vector2(300, 60));
            dropdown.gameObject.AddComponent<ChooseLanguage>(c => c.dropdown = dropdown);
        });
        h.Host.Step();
        Assert.Equal(1, dropdown.value);
        h.LoadDefault(h.Manager.Init);              // a switch made elsewhere moves the shown entry
        // Calls the manager directly, past the dropdown. The shown entry has to follow without
        // another step of the world.
        h.Manager.setLanguage(LanguageCode.EN);
        Assert.Equal(0, dropdown.value);
    }

    [Fact]
    public void A_localised_image_shows_the_picture_of_the_language_or_its_own()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var own = new UISprite(1, new Rectangle(0, 0, 8, 8));
        var vn = new UISprite(2, new Rectangle(0, 0, 8, 8));
        Image image = null!;
        h.Host.World.Build(() =>
        {
            image = UIFactory.Image(UIFactory.Canvas("C"), "Sign", new Vector2(10, 10), Color.White);
            // The image gets its own sprite before the component is added, and that is the picture
            // expected back for English, which has no entry in _sprites.
            image.sprite = own;
            image.gameObject.AddComponent<I18NImage>(c => c._sprites.Add(new I18NSprites { language = LanguageCode.VN, image = vn }));
        });
        Assert.Equal(own, image.sprite);
        h.Switch(LanguageCode.VN);
        Assert.Equal(vn, image.sprite);
        h.Switch(LanguageCode.EN);
        Assert.Equal(own, image.sprite);
    }

    [Fact]
    public void The_stage_label_the_sprite_and_the_button_sound_follow_the_language()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var own = new UISprite(1, new Rectangle(0, 0, 8, 8));
        var vn = new UISprite(2, new Rectangle(8, 0, 8, 8));
        Kovra.Stage.Text3D label = null!;
        SpriteRenderer sign = null!;
        UIButton button = null!;
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Board");
            label = go.AddComponent<Kovra.Stage.Text3D>(t => t.fontSize = 0.7f);
            var mesh = go.AddComponent<I18NTextMesh>(c => c.m_key = "GREET");
            // The parameters are set while the object is still being built, and the first text
            // read below already contains them.
            mesh.UpdateParameters(new List<string> { "Ada", "3" });
            var art = new GameObject("Sign");
            sign = art.AddComponent<SpriteRenderer>(r => { r.textureId = own.TextureId; r.sourceRect = own.Region; });
            art.AddComponent<I18NSprite>(c => c._sprites.Add(new I18NSprites { language = LanguageCode.VN, image = vn }));
            var b = UIFactory.Button(UIFactory.Canvas("C"), "Go", new Vector2(100, 50), Color.Gray, Color.White, 20);
            button = b.gameObject.AddComponent<UIButton>(u => u.audioType = Kovra.Base.AudioClipType.ButtonClick);
            // Only Vietnamese has a clip, so English has to give back ButtonClick, the sound the
            // button was built with.
            b.gameObject.AddComponent<I18NAudio>(c => c._sounds.Add(new I18NSounds { language = LanguageCode.VN, clip = Kovra.Base.AudioClipType.PlayerJump }));
            // an audio sibling with no entries changes nothing
            b.gameObject.AddComponent<I18NAudio>();
        });
        Assert.Equal("Hi Ada, you have 3", label.text);
        Assert.Equal(own.TextureId, sign.textureId);
        Assert.Equal(Kovra.Base.AudioClipType.ButtonClick, button.audioType);
        h.Switch(LanguageCode.VN);
        Assert.Equal("Chào Ada, bạn có 3", label.text);
        // The renderer holds texture and source rectangle separately. Both have to change
        // together, or the sign would cut the old region out of the new texture.
        Assert.Equal((vn.TextureId, vn.Region), (sign.textureId, sign.sourceRect));
        Assert.Equal(Kovra.Base.AudioClipType.PlayerJump, button.audioType);
        h.Switch(LanguageCode.EN);
        Assert.Equal("Hi Ada, you have 3", label.text);
        Assert.Equal((own.TextureId, own.Region), (sign.textureId, sign.sourceRect));
        Assert.Equal(Kovra.Base.AudioClipType.ButtonClick, button.audioType);
        // No font settings were added to the manager, so the size set at creation has to survive
        // both switches.
        Assert.Equal(0.7f, label.fontSize);
    }
}
