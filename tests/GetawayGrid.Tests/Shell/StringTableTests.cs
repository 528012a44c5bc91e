/*
 * Checks that visible text comes from the two string tables and that the tables agree with each
 * other. One test compares the tables directly, one loads each scene in each language and inspects
 * its labels, and one switches language on a running screen. The scene tests set the language
 * through Strings on the host's world, then step frames before reading Text components.
 */
using System.Text.RegularExpressions;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Tests.Shell;

public class StringTableTests
{
    [Fact]
    public void Both_languages_have_every_key_with_the_same_placeholders()
    {
        var zh = Strings.Table(Language.Chinese);
        var en = Strings.Table(Language.English);
        // Both key lists are sorted first, so the tables may list their entries in different
        // orders.
        Assert.Equal(zh.Keys.Order(), en.Keys.Order());
        // Sorting lets a translation reorder its placeholders: "{1} of {0}" and "{0} of {1}" both
        // give "{0},{1}". Repeats count, so "{0} {0}" does not match a single "{0}".
        static string Holes(string s) => string.Join(",", Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());
        foreach (var key in zh.Keys)
        {
            Assert.False(string.IsNullOrWhiteSpace(zh[key]), key);
            Assert.False(string.IsNullOrWhiteSpace(en[key]), key);
            Assert.True(Holes(zh[key]) == Holes(en[key]), $"{key}: placeholders differ");
            // Each language's own name is written in that language on every screen.
            if (!key.StartsWith("lang.")) Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", en[key]);
        }
    }

    /// <summary>
    /// Pairs each scene name from the game content with each language, so a scene added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string, Language> ScreensAndLanguages()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in GameContent.Create().SceneNames)
            foreach (var lang in Enum.GetValues<Language>())
                data.Add(scene, lang);
        return data;
    }

    /// <summary>
    /// Every label of the screen, hidden panels included: a label with words in it must hold
    /// a key of both tables (or be composed from them), and an English screen shows no Chinese.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void Every_text_of_every_screen_comes_from_the_tables(string scene, Language language)
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 3);
        // Set before the load, so that the scene is built in the language under test.
        Strings.UseForRun(host.World, language);
        host.Load(scene);
        host.Step(30);

        foreach (var t in host.World.Objects.Select(o => o.GetComponent<Text>()).OfType<Text>())
        {
            var where = $"\"{t.gameObject.name}\" in {host.World.Scenes.ActiveScene}: \"{t.text}\"";
            // Null for a label without a LocalizedText. That is accepted below only when the text
            // has no letters, as with a bare number.
            var bound = t.gameObject.GetComponent<LocalizedText>();
            // A composed label builds its text from other entries, so its own key is not required
            // to exist in the tables.
            if (bound is { compose: null }) Assert.True(Strings.Has(bound.key), "missing key " + bound.key + " at " + where);
            // char.IsLetter is true for Chinese characters too, so this catches hard-coded text in
            // either language.
            if (t.text.Any(char.IsLetter)) Assert.True(bound != null, "text outside the tables: " + where);
            // Comparing with true keeps labels without a binding in the check, since a null result
            // also counts as "not a language name".
            if (language == Language.English && bound?.key.StartsWith("lang.") != true) Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", t.text);
            // Screen canvases are laid out for 1280x720, one unit a pixel there.
            Assert.True(t.fontSize >= 14f, $"{t.fontSize} px at 1280x720: {where}");
        }
    }

    [Fact]
    public void Switching_the_language_relabels_the_screen_and_is_remembered()
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 3);
        host.Load("StartScene");
        host.Step(2);
        // The label is fetched once and kept, so the later check shows that the existing object
        // was rewritten.
        var start = host.Get<Button>("Normal Button").Label!;
        Assert.Equal(StringsChinese.Table["menu.normal"], start.text);

        host.World.Enter(() => Strings.SetLanguage(host.World, Language.English));
        Assert.Equal(StringsEnglish.Table["menu.normal"], start.text);
        // The enum is stored as its number, so renumbering Language would change what a saved
        // preference means.
        Assert.Equal((int)Language.English, host.World.Preferences.GetInt(Game.Progress.PrefKeys.Language));

        host.Load("NormalGameScene");
        host.Step(2);
        var gm = host.World.FindComponentOfType<Game.Play.GameManager>()!;
        // The pause panel is hidden while the level runs, so its button is found only with
        // inactive objects included. Its text shows that the choice carries over to a scene loaded
        // later.
        Assert.Equal(StringsEnglish.Table["pause.resume"], gm.panels!.pausePanel!.GetComponentInChildren<Button>(includeInactive: true)!.Label!.text);
    }
}
