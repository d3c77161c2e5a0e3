using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Locale;
using Fusemaze.Game.Options;
using Fusemaze.Game.Tests.Options;

namespace Fusemaze.Game.Tests.Locale;

[Collection(GameStatics.Name)]
public class StringTableTests
{
    /// <summary>Whole texts, texts with their parts filled (each part looked up too), and texts the table does not know.</summary>
    [Theory]
    [InlineData(Language.German, "PLAY", "SPIELEN")]
    [InlineData(Language.German, "W is already used for Move up", "W ist schon für Hoch belegt")]
    [InlineData(Language.French, "for Move left (key 2)\nclick to cancel", "pour Gauche (touche 2)\nclique pour annuler")]
    [InlineData(Language.Spanish, "Sponsored ad skip in 3 sec", "Saltar anuncio en 3 s")]
    [InlineData(Language.Spanish, "Bomb: X", "Bomba: X")]
    [InlineData(Language.German, "Walk with ↑ ← ↓ →\nor W A S D", "Lauf mit ↑ ← ↓ →\noder W A S D")]
    [InlineData(Language.French, "Press SPACE / X\nto set a bomb", "Appuie sur ESPACE / X\npour poser une bombe")]
    [InlineData(Language.Spanish, "Watch to the end: +40 coins", "Mira hasta el final: +40 monedas")]
    [InlineData(Language.German, "ON-SCREEN PAD\nALWAYS", "BILDSCHIRM-PAD\nIMMER")]
    [InlineData(Language.French, "D-PAD ←", "CROIX ←")]
    [InlineData(Language.German, "00420", "00420")]
    [InlineData(Language.French, "a text of the player's", "a text of the player's")]
    public void A_text_is_shown_in_the_language_part_by_part(Language language, string english, string shown)
    {
        AppStart.ResetAll();
        Assert.Equal(shown, Strings.In(language, english));
        Strings.Use(language);
        Assert.Equal(shown, ShownText.Of(english));
    }

    /// <summary>A notice too long for its box is broken in two after it is translated, and again when the language changes.</summary>
    [Fact]
    public void A_notice_on_two_lines_shows_in_the_language()
    {
        using var game = new RealGame(2, s => s.SetInt("optLanguage", 1)).InGame();
        const string notice = "Your saved progress could not be read, so a new game starts (the old file is kept).";
        Fusemaze.Game.Frontend.PlayerNotice.Of(game.World).Show(notice);
        game.Step(2);
        var label = game.World.Objects.First(o => o.GetComponent<Fusemaze.Game.Frontend.NoticeLabel>() is { twoLines: true, isActiveAndEnabled: true })
            .GetComponent<Text>()!;
        Assert.Equal(Fusemaze.Game.Frontend.TextLines.Halves(Strings.In(Language.German, notice)), Shown(label));
        Strings.Use(Language.French);
        game.Step(2);
        Assert.Equal(Fusemaze.Game.Frontend.TextLines.Halves(Strings.In(Language.French, notice)), Shown(label));
    }

    /// <summary>What the window draws for a label.</summary>
    static string Shown(Text label) => label.shownAsIs ? label.text : ShownText.Of(label.text);

    /// <summary>English is the game's own wording: labels show their text untouched, and every entry stands for itself.</summary>
    [Fact]
    public void English_shows_every_text_as_it_is()
    {
        AppStart.ResetAll();
        Assert.Null(ShownText.Translate);
        foreach (var e in EnglishTexts.All) Assert.Equal(e, Strings.In(Language.English, e));
        Assert.Equal(EnglishTexts.All.Count, EnglishTexts.Set.Count);
    }

    /// <summary>The language row cycles through the four, stores the choice, and the labels follow at once; the next run starts in it.</summary>
    [Fact]
    public void The_language_row_cycles_stores_and_applies_the_language()
    {
        using var game = new RealGame(2).InMenu();
        game.Click("OpenSetting");
        var title = game.World.Find("settingUI")!.transform.Find("card")!.Find("title")!.gameObject.GetComponent<Text>()!;
        game.Click("optLanguage");
        Assert.Equal(1, game.Store.GetInt("optLanguage"));
        Assert.Equal("SETTINGS", title.text);
        Assert.Equal("EINSTELLUNGEN", ShownText.Of(title.text));
        game.Click("optLanguage");
        game.Click("optLanguage");
        Assert.Equal("AJUSTES", ShownText.Of(title.text));
        game.Click("optLanguage");
        Assert.Equal(0, game.Store.GetInt("optLanguage"));
        Assert.Equal("SETTINGS", ShownText.Of(title.text));

        using var next = new RealGame(2, s => s.SetInt("optLanguage", 2));
        Assert.Equal(Language.French, Strings.Current);
    }

    /// <summary>
    /// The graphics rows ask nothing until pressed (the window keeps its own settings), then store their choice and
    /// hand it to the window; the accessibility rows set the game's pace and the palette.
    /// </summary>
    [Fact]
    public void Graphics_and_accessibility_rows_store_and_request_their_settings()
    {
        using var game = new RealGame(2).InMenu();
        var d = DisplaySettings.Of(game.World);
        Assert.Null(d.msaa);
        Assert.Null(d.windowMode);
        Assert.Equal(1f, d.uiScale);
        game.Click("OpenSetting");
        game.Click("OpenGraphics");
        int version = d.version;
        game.Click("optMsaa");
        game.Click("optWindowMode");
        game.Click("optUiScale");
        game.Click("optFrameCap");
        Assert.Equal(false, d.msaa);      // headless: the window's default shows as on, so a press turns it off
        Assert.Equal(WindowMode.Borderless, d.windowMode);
        Assert.Equal(1.1f, d.uiScale, 3);
        Assert.Equal(30, d.frameCap);
        Assert.True(d.version > version);
        Assert.Equal(0, game.Store.GetInt("optMsaa"));
        Assert.Equal(110, game.Store.GetInt("optUiScale"));

        game.Click("CloseGraphics");
        game.Click("OpenAccessibility");
        game.Click("optGameSpeed");
        game.Click("optGameSpeed");
        game.Click("optColourBlind");
        Assert.Equal(70, game.Store.GetInt("optGameSpeed"));
        Assert.Equal(0.7f, game.World.Time.speed, 3);
        Assert.True(Fusemaze.Game.Content.Models.Palette.ColourBlind);
        Assert.NotEqual(Color.FromBytes(0x6E, 0xDC, 0x3C), Fusemaze.Game.Content.Models.Palette.Slime);
    }

    /// <summary>
    /// The master slider (on the settings card, and on the pause menu in a level) stores its level and sets the
    /// output's, under the ducking of a lost focus; it shows the stored level when opened.
    /// </summary>
    [Theory]
    [InlineData("Menu", "OpenSetting")]
    [InlineData("Level", "OpenPauseUI")]
    public void The_master_volume_is_stored_and_scales_the_output(string scene, string open)
    {
        using var game = new RealGame(2, s => s.SetFloat("optMasterVolume", 0.5f));
        if (scene == "Menu") game.InMenu();
        else game.InGame();
        var audio = Fusemaze.Engine.Audio.AudioSystem.Of(game.World);
        Assert.Equal(0.5f, audio.playerVolume);
        game.Click(open);
        var slider = game.World.Find("masterSlider")!.GetComponent<Slider>()!;
        Assert.Equal(0.5f, slider.value);
        slider.value = 0.25f;
        Assert.Equal(0.25f, game.Store.GetFloat("optMasterVolume"));
        Assert.Equal(0.25f, audio.playerVolume);
        Assert.Equal(1f, audio.masterVolume);
    }
}
