using System.Collections;
using Halvorn.Engine;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Platform.Tests.Settings;

// Settings log through the engine log, which tests capture; they share that static listener.
[Collection("Runtime")]
public class DeploymentSettingsTests
{
    [Fact]
    public void WithoutAnySourceEverySettingIsNeutral()
    {
        DeploymentSettings s = DeploymentSettings.FromJson(null, "none");

        Assert.Equal(string.Empty, s.Sdk.AppKey);
        Assert.Equal(2, s.Sdk.FramesPerStage);
        Assert.Null(s.Sdk.HoldAtStage);
        Assert.Equal(0, s.Sdk.Segment);
        Assert.False(s.Sdk.ConsentWindow);
        Assert.Equal("en", s.Sdk.Language);
        Assert.Equal(AdsMode.Panel, s.Ads.Mode);
        Assert.True(s.Ads.InterstitialAvailable && s.Ads.RewardedAvailable);
        Assert.Equal(3f, s.Ads.Seconds);
        Assert.Empty(s.Ads.UnavailablePlacements);
        Assert.Equal(StoreMode.Panel, s.Store.Mode);
        Assert.Equal(SignInMode.Success, s.SignIn.Mode);
        Assert.False(s.Backend.Production.IsConfigured);
        Assert.Equal(("https", 443), (s.Backend.Dev.Scheme, s.Backend.Dev.Port));
        Assert.Equal(15, s.Backend.TimeoutSeconds);
        Assert.Equal(string.Empty, s.Paste.BaseUrl + s.Paste.AuthToken + s.Links.Support + s.Links.StorePage);
        Assert.False(s.Links.OpenInBrowser);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileWhichOverridesTheDefaults()
    {
        const string file = """
            { "sdk": { "framesPerStage": 5, "segment": 3, "holdAtStage": 4 },
              "ads": { "mode": "instant-fail", "unavailablePlacements": ["ad_rewarded_chest"] },
              "backend": { "production": { "host": "file.example", "port": 7350 }, "timeoutSeconds": 20 } }
            """;
        var env = new Hashtable
        {
            ["HALVORN__sdk__framesPerStage"] = "0",
            ["HALVORN__SDK__HOLDATSTAGE"] = "none",
            ["HALVORN__backend__production__host"] = "env.example",
            ["HALVORN__ads__unavailablePlacements"] = "a, b",
            ["HALVORN__links__openInBrowser"] = "true",
            ["OTHER__sdk__segment"] = "9",
        };

        DeploymentSettings s = DeploymentSettings.FromJson(file, "test.json", env);

        Assert.Equal(0, s.Sdk.FramesPerStage);
        Assert.Null(s.Sdk.HoldAtStage);
        Assert.Equal(3, s.Sdk.Segment);
        Assert.Equal(AdsMode.InstantFail, s.Ads.Mode);
        Assert.Equal(new[] { "a", "b" }, s.Ads.UnavailablePlacements);
        Assert.Equal("env.example", s.Backend.Production.Host);
        Assert.Equal(7350, s.Backend.Production.Port);
        Assert.Equal(20, s.Backend.TimeoutSeconds);
        Assert.True(s.Links.OpenInBrowser);
        Assert.Equal("test.json and the environment", s.Source);
    }

    [Fact]
    public void TheGivenFileWinsOverTheDataFolderFileAndAMissingGivenFileLeavesTheDefaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, DeploymentSettings.FileName), """{ "sdk": { "segment": 1 } }""");
            string other = Path.Combine(dir, "other.json");
            File.WriteAllText(other, """{ "sdk": { "segment": 2 } }""");
            var noEnv = new Hashtable();

            Assert.Equal(1, DeploymentSettings.Load(dir, null, noEnv).Sdk.Segment);
            Assert.Equal(2, DeploymentSettings.Load(dir, other, noEnv).Sdk.Segment);

            using var log = new MemoryLog();
            DeploymentSettings missing = DeploymentSettings.Load(dir, Path.Combine(dir, "absent.json"), noEnv);
            Assert.Equal(0, missing.Sdk.Segment);
            Assert.Contains(log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal) && e.Contains("absent.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "is not valid JSON" },
        { "[1, 2]", "is not a JSON object" },
        { """{ "sdk": { "framesPerStage": "fast" } }""", "sdk.framesPerStage must be a whole number" },
        { """{ "sdk": { "framesPerStage": -1 } }""", "sdk.framesPerStage must be a whole number from 0" },
        { """{ "sdk": { "holdAtStage": 7 } }""", "sdk.holdAtStage must be a whole number from 0 to 6, or none" },
        { """{ "ads": { "mode": "sometimes" } }""", "ads.mode must be one of panel, instant-success, instant-fail" },
        { """{ "ads": { "unavailablePlacements": [1] } }""", "ads.unavailablePlacements must be a list of texts" },
        { """{ "links": { "openInBrowser": "yes" } }""", "links.openInBrowser must be true or false" },
        { """{ "backend": { "production": { "port": 70000 } } }""", "backend.production.port must be a whole number from 1 to 65535" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadValueIsLoggedByNameAndKeepsItsNeutralDefault(string json, string expected)
    {
        using var log = new MemoryLog();

        DeploymentSettings s = DeploymentSettings.FromJson(json, "bad.json");

        Assert.Contains(log.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(2, s.Sdk.FramesPerStage);
        Assert.Null(s.Sdk.HoldAtStage);
        Assert.Equal(AdsMode.Panel, s.Ads.Mode);
        Assert.Empty(s.Ads.UnavailablePlacements);
        Assert.False(s.Links.OpenInBrowser);
        Assert.Equal(443, s.Backend.Production.Port);
    }

    [Fact]
    public void UnknownSettingsAreWarnedAboutAndIgnored()
    {
        using var log = new MemoryLog();
        var env = new Hashtable { ["HALVORN__sdk__colour"] = "red", ["HALVORN__nosection"] = "1" };

        DeploymentSettings.FromJson("""{ "sdk": { "speed": 1 }, "extra": {} }""", "x.json", env);

        Assert.Contains(log.Warnings, w => w.Contains("unknown setting sdk.speed", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("unknown setting extra", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("unknown environment setting HALVORN__sdk__colour", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("unknown environment setting HALVORN__nosection", StringComparison.Ordinal));
    }

    [Fact]
    public void SecretsNeverAppearInTheDescriptionTheTextFormsOrTheMessages()
    {
        const string appKey = "appkey-7f3a";
        const string serverKey = "server-91bc";
        const string token = "token-55de";
        string json = "{ \"sdk\": { \"appKey\": \"" + appKey + "\" }, \"backend\": { \"dev\": { \"host\": \"dev.example\", \"serverKey\": \"" + serverKey + "\" } }, \"paste\": { \"authToken\": \"" + token + "\" } }";
        using var log = new MemoryLog();
        var env = new Hashtable { ["HALVORN__backend__production__serverKey"] = serverKey, ["HALVORN__sdk__framesPerStage"] = appKey };

        DeploymentSettings s = DeploymentSettings.FromJson(json, "secret.json", env);
        string described = s.Describe();
        string texts = s.Backend.Dev + " " + s.Backend.Production + " " + s.Paste + " " + s.Sdk + " " + s;

        Assert.Equal(appKey, s.Sdk.AppKey);
        Assert.Equal(serverKey, s.Backend.Dev.ServerKey);
        Assert.Contains("sdk.appKey=***", described, StringComparison.Ordinal);
        Assert.Contains("backend.dev.serverKey=***", described, StringComparison.Ordinal);
        Assert.Contains("paste.authToken=***", described, StringComparison.Ordinal);
        Assert.Contains("backend.dev.host=dev.example", described, StringComparison.Ordinal);
        foreach (string secret in new[] { appKey, serverKey, token })
        {
            Assert.DoesNotContain(secret, described, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, texts, StringComparison.Ordinal);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        }

        Assert.Contains(log.Errors, e => e.Contains("HALVORN__sdk__framesPerStage", StringComparison.Ordinal));
    }
    public static TheoryData<string, string> UnreadableFiles => UnreadableFile.Kinds;

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void OnlyARegularFileOfASaneSizeIsReadAndAnythingElseLeavesTheDefaultsWithAnError(string kind, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string dir = Path.Combine(Path.GetTempPath(), "halvorn-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = UnreadableFile.Make(kind, dir, DeploymentSettings.MaxFileBytes);

            using var log = new MemoryLog();
            var started = System.Diagnostics.Stopwatch.StartNew();
            DeploymentSettings s = DeploymentSettings.Load(dir, path, new Hashtable());

            Assert.True(started.Elapsed < DeploymentSettings.OpenTimeout + TimeSpan.FromSeconds(5), "reading " + kind + " hung");
            Assert.Equal(2, s.Sdk.FramesPerStage);
            Assert.Equal("defaults", s.Source);
            Assert.Contains(log.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheDescriptionMasksPasswordsInLinksShortensLongValuesAndEscapesControlCharacters()
    {
        string longHost = new string('h', 300000);
        string json = "{ \"paste\": { \"baseUrl\": \"https://uploader:s3cr3t-pw@paste.example/api\" }, \"links\": { \"support\": \"https://help.example/\\u001b[2Jx\" }, \"backend\": { \"dev\": { \"host\": \"" + longHost + "\" } } }";

        DeploymentSettings s = DeploymentSettings.FromJson(json, "links.json");
        string described = s.Describe();
        string texts = s.Paste + " " + s.Backend.Dev;

        Assert.Equal("https://uploader:s3cr3t-pw@paste.example/api", s.Paste.BaseUrl);
        Assert.Contains("paste.baseUrl=https://uploader:***@paste.example/api", described, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t-pw", described + texts, StringComparison.Ordinal);
        Assert.Contains("links.support=https://help.example/\\u001b[2Jx", described, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', described);
        Assert.True(described.Length < 10000, "a 300 000 character value was copied whole into the description");
        Assert.Contains("(300000 characters)", described, StringComparison.Ordinal);
        Assert.True(texts.Length < 1000);
    }
}
