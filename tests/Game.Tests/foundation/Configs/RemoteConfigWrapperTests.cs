/*
 * Checks where RemoteConfigWrapper takes its settings from: built-in defaults, the record assigned
 * to its static RemoteConfig, or a local JSON copy when it runs in the editor. It also checks how
 * a text setting can redirect to a resource under Configs, and which resource names are accepted.
 * The wrapper's state is static, so tests open their world first, then assign the record or the
 * editor flag, and read the settings last.
 */
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class RemoteConfigWrapperTests
{
    /// <summary>
    /// The settings sit inside "game_settings". MaxUnits is 12 here, unlike the default 0 and the 3
    /// used in a remote record below, so the value read shows which source answered.
    /// </summary>
    private const string LocalRecord =
        "{ \"game_settings\": { \"MaxUnits\": 12, \"levels_config\": \"local levels\", \"FortuneWheelEnabled\": 0 } }";

    /// <summary>
    /// C.json is there for the redirect "outfile:C:/Windows/secret", whose name ends at the second
    /// colon and is therefore just C.
    /// </summary>
    private static ConfigWorld World() => new(ConfigContent.With(
        ("Configs/default_velbrin_configs.json", LocalRecord),
        ("Configs/tbl.json", "{\"table\":1}"),
        ("Configs/Sub/nested.json", "{\"nested\":2}"),
        ("Configs/C.json", "{\"drive\":3}")));

    [Fact]
    public void Before_a_remote_record_the_built_in_defaults_apply()
    {
        using ConfigWorld world = World();

        Assert.Equal(2, RemoteConfigWrapper.LevelInterStart);
        Assert.Equal(180, RemoteConfigWrapper.DoubleIncomeTime);
        Assert.Equal(1.5f, RemoteConfigWrapper.FortuneWheelTimeSkipDisplayTime);
        Assert.Equal(0, RemoteConfigWrapper.MaxUnits);
        Assert.Null(RemoteConfigWrapper.InterstitialShowDelay);
        Assert.Equal(30f, RemoteConfigWrapper.BafferLifetime);
        Assert.True(RemoteConfigWrapper.DisableInterstitialAfterInApp);
        Assert.False(RemoteConfigWrapper.IsHudBonusActive);
        // A text setting with no value comes back as the empty string, not null.
        Assert.Equal(string.Empty, RemoteConfigWrapper.LevelConfig);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_record_holds_the_json_texts_then_the_scalar_settings()
    {
        // This pins the layout of the record: 25 text fields at positions 0 to 24, then 62
        // scalars. Adding, removing or moving a field means changing the numbers here, and the
        // comparison relies on reflection listing fields in declaration order.
        var fields = typeof(VelbrinGameConfig).GetFields();
        Assert.Equal(87, fields.Length);
        Assert.All(fields.Take(25), f => Assert.Equal(typeof(string), f.FieldType));
        Assert.Equal("race_event_config", fields[24].Name);
        Assert.Equal("MaxUnits", fields[25].Name);
        Assert.Equal("FirstHeroGift", fields[^1].Name);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Integer_switches_are_on_for_any_value_but_zero(int stored, bool expected)
    {
        using ConfigWorld world = World();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { FortuneWheelEnabled = stored, HudBonusActive = stored };

        Assert.Equal(expected, RemoteConfigWrapper.FortuneWheelEnabled);
        Assert.Equal(expected, RemoteConfigWrapper.IsHudBonusActive);
    }

    [Fact]
    public void Scalars_are_read_live_from_the_current_record()
    {
        using ConfigWorld world = World();
        var record = new VelbrinGameConfig { MaxUnits = 5 };
        RemoteConfigWrapper.RemoteConfig = record;
        Assert.Equal(5, RemoteConfigWrapper.MaxUnits);

        // The record is changed after it was assigned. A wrapper that copied values on assignment
        // would still answer 5.
        record.MaxUnits = 9;
        Assert.Equal(9, RemoteConfigWrapper.MaxUnits);
    }

    /// <summary>
    /// Outside the editor the local copy is ignored. In the editor it is used unless
    /// use_local_config is stored as 0; a missing key counts as enabled, which the null row checks
    /// by storing nothing.
    /// </summary>
    [Theory]
    [InlineData(false, null, 3)]
    [InlineData(true, null, 12)]
    [InlineData(true, 1, 12)]
    [InlineData(true, 0, 3)]
    public void The_local_copy_replaces_the_record_only_in_the_editor_while_enabled(bool editor, int? useLocal, int expected)
    {
        using ConfigWorld world = World();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = 3 };
        RemoteConfigWrapper.RunsInEditor = editor;
        if (useLocal is int value)
        {
            world.Store.SetInt("use_local_config", value);
        }

        Assert.Equal(expected, RemoteConfigWrapper.MaxUnits);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_local_copy_keeps_the_defaults_for_missing_keys()
    {
        using ConfigWorld world = World();
        RemoteConfigWrapper.RunsInEditor = true;

        Assert.Equal(12, RemoteConfigWrapper.MaxUnits);
        Assert.False(RemoteConfigWrapper.FortuneWheelEnabled);
        // LevelInterStart is absent from the local record and keeps its default of 2, so a partial
        // copy does not reset the other settings to zero.
        Assert.Equal(2, RemoteConfigWrapper.LevelInterStart);
        Assert.Equal("local levels", RemoteConfigWrapper.LevelConfig);
    }

    /// <summary>
    /// The resource name is the part between the first and second colon; what follows is dropped.
    /// It is looked up under Configs with .json added, so "outfile:Sub/nested" reads
    /// Configs/Sub/nested.json. Other text passes through unchanged, and null becomes empty.
    /// </summary>
    [Theory]
    [InlineData("outfile:tbl", "{\"table\":1}")]
    [InlineData("outfile:tbl:ignored:too", "{\"table\":1}")]
    [InlineData("outfile:Sub/nested", "{\"nested\":2}")]
    [InlineData("outfile:C:/Windows/secret", "{\"drive\":3}")]
    [InlineData("{\"plain\":true}", "{\"plain\":true}")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_json_text_is_handed_out_or_redirected_to_a_resource_under_configs(string? text, string expected)
    {
        using ConfigWorld world = World();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { building_config = text };

        Assert.Equal(expected, RemoteConfigWrapper.BuildingConfig);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Names are not trimmed or normalised, so a trailing space or "./" is enough for refusal. In
    /// the last row the word outfile appears inside ordinary JSON: the text is still treated as a
    /// redirect, and the part after its first colon is no plain name.
    /// </summary>
    [Theory]
    [InlineData("outfile:../secret", "not a plain resource name")]
    [InlineData("outfile:Sub/../tbl", "not a plain resource name")]
    [InlineData("outfile:/etc/passwd", "not a plain resource name")]
    [InlineData("outfile:Sub//tbl", "not a plain resource name")]
    [InlineData("outfile:./tbl", "not a plain resource name")]
    [InlineData("outfile:tbl ", "not a plain resource name")]
    [InlineData("outfile:a\\b", "not a plain resource name")]
    [InlineData("outfile:t(b)l", "not a plain resource name")]
    [InlineData("outfile:", "not a plain resource name")]
    [InlineData("outfile", "without \":\"")]
    [InlineData("outfile:missing", "which does not exist")]
    [InlineData("{\"note\":\"outfile\",\"x\":1}", "not a plain resource name")]
    public void An_unsafe_or_missing_redirect_is_logged_and_gives_the_empty_text(string text, string reason)
    {
        using ConfigWorld world = World();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { enemy_config = text };

        Assert.Equal(string.Empty, RemoteConfigWrapper.EnemyConfig);
        string error = Assert.Single(world.Log.Errors);
        // The message begins with the name of the setting, which tells a maintainer which of the
        // many texts was refused.
        Assert.StartsWith("RemoteConfigWrapper: enemy_config ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_copy_that_does_not_parse_is_logged_and_the_defaults_apply()
    {
        // "many" is no number, so the copy cannot be read and MaxUnits falls back to the default
        // 0.
        using var world = new ConfigWorld(ConfigContent.With(("Configs/default_velbrin_configs.json", "{ \"game_settings\": { \"MaxUnits\": \"many\" } }")));
        RemoteConfigWrapper.RunsInEditor = true;

        Assert.Equal(0, RemoteConfigWrapper.MaxUnits);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("RemoteConfigWrapper: cannot parse Configs/default_velbrin_configs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single dots, hyphens, underscores and slashes between parts are accepted. Two dots in a row
    /// are refused even inside a name, as are a leading or trailing slash, a space, the empty name
    /// and the letter ü.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("Sub/dir/name-1_2.v3", true)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("/rooted", false)]
    [InlineData("trailing/", false)]
    [InlineData("sp ace", false)]
    [InlineData("", false)]
    [InlineData("ümlaut", false)]
    public void Remote_names_pass_only_as_plain_resource_names(string name, bool plain)
    {
        Assert.Equal(plain, RemoteResourceName.IsPlain(name));
    }
}
