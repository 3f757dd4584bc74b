/*
 * Tests text lookup in the SDK: the language's table is asked first, then the English one, and at
 * last the key itself is returned. Small in-memory tables stand in for the content, so each
 * fallback and placeholder form has a known answer. The string form and the span form are held to
 * the same results, and the last tests cover a table that cannot be parsed and the default
 * content.
 */
using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Halvorn.Platform.Tests.Sdk;

[Collection("Runtime")]
public class LocalisationTests
{
    /// <summary>
    /// Braces holds forms that must stay as they are: an index above 4, a name and an unclosed
    /// brace. The French table lacks most keys, which forces the fallback to English.
    /// </summary>
    private static MemoryResources Tables() => new MemoryResources()
        .Add("Localisation/en.json", """
            { "Plain": "Hello", "Two": "{0} of {1}", "All": "{0}|{1}|{2}|{3}|{4}", "Braces": "{5} {x} {{0}} {0", "OnlyEnglish": "English text", "Repeat": "{0}{0}" }
            """)
        .Add("Localisation/fr.json", """{ "Plain": "Bonjour", "Two": "{1} sur {0}" }""");

    /// <summary>
    /// Missing and null values become empty text. Doubled braces are no escape here: in {{0}} only
    /// the inner {0} is replaced, so the value v gives {v}.
    /// </summary>
    public static TheoryData<string, string?[], string> Texts => new()
    {
        { "Plain", new string?[0], "Hello" },
        { "Two", new string?[] { "3", "5" }, "3 of 5" },
        { "Two", new string?[] { "3" }, "3 of " },
        { "Two", new string?[] { null, null }, " of " },
        { "All", new string?[] { "a", "b", "c", "d", "e" }, "a|b|c|d|e" },
        { "Braces", new string?[] { "v" }, "{5} {x} {v} {0" },
        { "Repeat", new string?[] { "ab" }, "abab" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void PlaceholdersZeroToFourTakeTheValuesAndOtherBracesStay(string key, string?[] values, string expected)
    {
        using var world = new SdkWorld(content: Tables());

        string text = world.Sdk.GetLocalizedString(key, Get(values, 0), Get(values, 1), Get(values, 2), Get(values, 3), Get(values, 4));

        Assert.Equal(expected, text);
    }

    [Fact]
    public void AKeyMissingInTheLanguageFallsBackToEnglishAndAnUnknownKeyGivesTheKeyLoggedOnce()
    {
        using var world = new SdkWorld("""{ "sdk": { "language": "fr" } }""", Tables());
        using var log = new MemoryLog();

        Assert.Equal(VelbrinLanguage.French, world.Sdk.GetCurrentLanguage());
        Assert.Equal("Bonjour", world.Sdk.GetLocalizedString("Plain"));
        // The French text has its placeholders in reverse order, so the values 3 and 5 give "5 sur
        // 3".
        Assert.Equal("5 sur 3", world.Sdk.GetLocalizedString("Two", "3", "5"));
        Assert.Equal("English text", world.Sdk.GetLocalizedString("OnlyEnglish"));
        Assert.Equal("UI.Nowhere", world.Sdk.GetLocalizedString("UI.Nowhere", "x"));
        // The second lookup of the unknown key gives the key again but adds no second log entry.
        Assert.Equal("UI.Nowhere", world.Sdk.GetLocalizedString("UI.Nowhere"));

        Assert.Single(log.Entries, e => e.Message == "Localisation: no text for the key UI.Nowhere");
    }

    [Fact]
    public void ALanguageWithoutATableReadsEnglishAndTheChosenLanguageIsKept()
    {
        using var world = new SdkWorld(content: Tables());

        world.Sdk.ChangeLanguage(VelbrinLanguage.German);
        Assert.Equal("Hello", world.Sdk.GetLocalizedString("Plain"));
        world.Sdk.ChangeLanguage(VelbrinLanguage.French);
        Assert.Equal("Bonjour", world.Sdk.GetLocalizedString("Plain"));
        // 99 is not a defined language, so the call changes neither the current language nor the
        // stored one.
        world.Sdk.ChangeLanguage((VelbrinLanguage)99);

        Assert.Equal(VelbrinLanguage.French, world.Sdk.GetCurrentLanguage());
        Assert.Equal((int)VelbrinLanguage.French, world.Store.GetInt(DesktopVelbrinSdk.LanguageKey));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void ATextFilledFromCharactersIsTheStringFormAndOneThatDoesNotFitWritesNothing(string language)
    {
        using var world = new SdkWorld(language == "fr" ? """{ "sdk": { "language": "fr" } }""" : "{}", Tables());
        Span<char> text = stackalloc char[64];

        // Besides the keys of the tables, the list has an unknown key and the empty key, for which
        // both forms must also agree.
        foreach (string key in new[] { "Plain", "Two", "All", "Braces", "Repeat", "OnlyEnglish", "UI.Nowhere", "" })
        {
            foreach (string value in new[] { "", "7", "une valeur" })
            {
                Assert.True(world.Sdk.TryGetLocalizedString(key, value, text, out int written));
                Assert.Equal(world.Sdk.GetLocalizedString(key, value), text[..written].ToString());
            }
        }

        // Repeat with 12345 gives 1234512345, which is 10 characters. A span of 10 is filled
        // exactly; a span of 9 returns false and reports zero written, not a shortened text.
        string expected = world.Sdk.GetLocalizedString("Repeat", "12345");
        Assert.True(world.Sdk.TryGetLocalizedString("Repeat", "12345", text[..expected.Length], out int exact));
        Assert.Equal(expected.Length, exact);
        Assert.False(world.Sdk.TryGetLocalizedString("Repeat", "12345", text[..(expected.Length - 1)], out int none));
        Assert.Equal(0, none);
        // The fallback to the key obeys the same limit: UI.Nowhere has 10 characters and does not
        // fit into 3.
        Assert.False(world.Sdk.TryGetLocalizedString("UI.Nowhere", "", text[..3], out none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void ABrokenTableIsLoggedAndEveryKeyFallsBackToItself()
    {
        // The JSON stops before its closing brace, so the whole table is dropped; even B, which
        // was complete, comes back as its key.
        var content = new MemoryResources().Add("Localisation/en.json", """{ "A": 1, "B": "b", """);
        using var world = new SdkWorld(content: content);
        using var log = new MemoryLog();

        Assert.Equal("B", world.Sdk.GetLocalizedString("B"));
        Assert.Contains(log.Errors, e => e.StartsWith("Localisation: cannot parse Localisation/en", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedEnglishTableAnswers()
    {
        using var world = new SdkWorld();

        Assert.Equal("Copied", world.Sdk.GetLocalizedString("UI.Settings.Copied"));
    }

    /// <summary>
    /// Pads short rows with null, so a row lists only the values it needs.
    /// </summary>
    private static string? Get(string?[] values, int index) => index < values.Length ? values[index] : null;
}
