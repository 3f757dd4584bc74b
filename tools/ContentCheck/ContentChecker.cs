using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Newtonsoft.Json.Linq;

namespace Halvorn.ContentCheck;

/// <summary>
/// Loads everything in a content folder the way the game would and lists every problem: templates and scenes that
/// do not build, JSON that does not parse, sprites whose image is missing, localisation tables that are not flat,
/// sound effects without a clip or a mixer group, an audio configuration that names what its mixer lacks, every
/// sprite a template or a configuration names (the card table's icons too) that does not load or is a placeholder, and
/// a level whose tutorial list leaves a first-battle restriction that nothing later in the list lifts.
/// </summary>
public static class ContentChecker
{
    private const string LevelSourceFolder = "Storage/Levels/Source/";

    /// <summary>Checks the content folder; the result is empty when everything loads.</summary>
    public static IReadOnlyList<string> Check(string contentPath)
    {
        var problems = new List<string>();
        if (!Directory.Exists(contentPath))
        {
            problems.Add("content folder not found: " + contentPath);
            return problems;
        }

        Halvorn.Game.GameTypes.RegisterAll();
        using var log = new MemoryLog();
        string data = Path.Combine(Path.GetTempPath(), "halvorn-content-check-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentPath = contentPath,
            PersistentDataPath = data,
            FrameClock = new FixedFrameClock(1f / 60f),
            Random = new SeededRandom(1),
        });
        try
        {
            var named = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(contentPath, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(contentPath, file).Replace('\\', '/');
                log.Clear();
                CheckFile(runtime, contentPath, relative, problems);
                foreach (string error in log.Errors)
                {
                    problems.Add(relative + ": " + error);
                }

                CollectSpriteNames(contentPath, relative, named);
            }

            log.Clear();
            CheckNamedSprites(runtime, contentPath, named, problems);
        }
        finally
        {
            runtime.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return problems;
    }

    private static void CheckFile(Runtime runtime, string root, string relative, List<string> problems)
    {
        if (relative.EndsWith(ResourceSystem.TemplateExtension, StringComparison.Ordinal))
        {
            string path = relative[..^ResourceSystem.TemplateExtension.Length];
            Template? template = runtime.Resources.Load<Template>(path);
            if (template == null)
            {
                problems.Add(relative + ": the template does not load");
                return;
            }

            SceneObject obj = template.Instantiate(null);
            CheckBomb(obj, relative, problems);
            SceneObject.DestroyImmediate(obj);
            return;
        }

        if (relative.EndsWith(ResourceSystem.SceneExtension, StringComparison.Ordinal))
        {
            string name = Path.GetFileName(relative)[..^ResourceSystem.SceneExtension.Length];
            if (!runtime.Scenes.HasScene(name))
            {
                problems.Add(relative + ": the scene does not load");
            }

            return;
        }

        if (relative.EndsWith(ResourceSystem.SpriteExtension, StringComparison.Ordinal))
        {
            string path = relative[..^ResourceSystem.SpriteExtension.Length];
            if (runtime.Resources.Load<Sprite>(path) == null)
            {
                problems.Add(relative + ": the sprite does not load (is its .png there?)");
            }

            return;
        }

        if (relative.EndsWith(".wav", StringComparison.Ordinal) || relative.EndsWith(".ogg", StringComparison.Ordinal))
        {
            if (AudioClipLibrary.Load(relative[..^4]) == null)
            {
                problems.Add(relative + ": the sound does not load");
            }

            return;
        }

        if (relative.EndsWith(".json", StringComparison.Ordinal) && relative.StartsWith(SoundEffect.Folder, StringComparison.Ordinal))
        {
            CheckSoundEffect(runtime, relative, problems);
            return;
        }

        if (relative == ConfigPath.Audio + ".json")
        {
            CheckAudioConfig(runtime, relative, problems);
            return;
        }

        if (relative.EndsWith(".json", StringComparison.Ordinal) && relative.StartsWith("Animations/", StringComparison.Ordinal))
        {
            if (AnimatorControllerLibrary.Load(relative[..^5]) == null)
            {
                problems.Add(relative + ": the animation controller does not load");
            }

            return;
        }

        if (relative.EndsWith("Mixer.json", StringComparison.Ordinal) && relative.StartsWith("Audio/", StringComparison.Ordinal))
        {
            if (AudioMixerLibrary.Load(relative[..^5]) == null)
            {
                problems.Add(relative + ": the mixer does not load");
            }

            return;
        }

        if (relative.EndsWith(".json", StringComparison.Ordinal))
        {
            JToken? token = Parse(Path.Combine(root, relative), relative, problems);
            if (token != null && relative.StartsWith("Localisation/", StringComparison.Ordinal))
            {
                CheckLocalisation(token, relative, problems);
            }

            if (token != null && relative == "Configs/cards_config.json")
            {
                CheckCardPools(token, relative, problems);
            }

            if (token != null && relative.StartsWith(LevelSourceFolder, StringComparison.Ordinal))
            {
                CheckTutorialChain(token, relative, problems);
            }
        }
    }

    /// <summary>Where the card table's icon names point: the sprite forge's building and card icons.</summary>
    public const string CardIconsFolder = "Sprites/Icons/Buildings/";

    /// <summary>An image of fewer pixel values (colour and opacity) than this is a placeholder: a flat box.</summary>
    public const int MinimumColours = 3;

    /// <summary>
    /// The sprites a template or a configuration names, each with the first file that names it: every text value that
    /// is a path under "Sprites/", and the card table's icons (file names under <see cref="CardIconsFolder"/>).
    /// </summary>
    private static void CollectSpriteNames(string root, string relative, SortedDictionary<string, string> named)
    {
        bool template = relative.EndsWith(ResourceSystem.TemplateExtension, StringComparison.Ordinal);
        bool config = relative.StartsWith("Configs/", StringComparison.Ordinal) && relative.EndsWith(".json", StringComparison.Ordinal);
        if (!template && !config)
        {
            return;
        }

        JToken token;
        try
        {
            token = JToken.Parse(File.ReadAllText(Path.Combine(root, relative)));
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return;
        }

        foreach (JValue value in token.SelectTokens("..*").OfType<JValue>())
        {
            if (value.Type == JTokenType.String && value.ToString() is { } text && text.StartsWith("Sprites/", StringComparison.Ordinal))
            {
                named.TryAdd(text, relative);
            }
        }

        if (relative == "Configs/cards_config.json")
        {
            foreach (JToken card in token["CardInfos"] as JArray ?? new JArray())
            {
                if (card["Icon"]?.ToString() is { Length: > 0 } icon)
                {
                    named.TryAdd(CardIconsFolder + icon, relative);
                }
            }
        }
    }

    /// <summary>Each named sprite loads, and its image is a picture: not tiny, not one flat colour.</summary>
    private static void CheckNamedSprites(Runtime runtime, string root, SortedDictionary<string, string> named, List<string> problems)
    {
        foreach ((string path, string namer) in named)
        {
            if (runtime.Resources.Load<Sprite>(path) == null)
            {
                problems.Add(namer + ": the sprite " + path + " does not load");
                continue;
            }

            string png = Path.Combine(root, path + ".png");
            if (File.Exists(png) && PlaceholderReason(png) is string reason)
            {
                problems.Add(namer + ": the sprite " + path + " is a placeholder (" + reason + ")");
            }
        }
    }

    /// <summary>
    /// Why the image reads as a placeholder, or null: smaller than 4 × 4, nothing visible, or a flat box (fewer than
    /// <see cref="MinimumColours"/> pixel values; a drawn shape has shading or at least soft edges).
    /// </summary>
    public static string? PlaceholderReason(string pngFile)
    {
        StbImageSharp.ImageResult image;
        using (FileStream stream = File.OpenRead(pngFile))
        {
            image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }

        if (image.Width < 4 || image.Height < 4)
        {
            return image.Width + "x" + image.Height + " pixels";
        }

        var values = new HashSet<uint>();
        bool visible = false;
        byte[] px = image.Data;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            visible |= px[i + 3] >= 128;
            if (values.Count < MinimumColours)
            {
                values.Add((uint)(px[i] << 24 | px[i + 1] << 16 | px[i + 2] << 8 | px[i + 3]));
            }
        }

        return !visible ? "no visible pixel" : values.Count < MinimumColours ? "a flat box of one colour" : null;
    }

    /// <summary>
    /// A bomb's blast must hit its own tile with the full factor: the explosion is finished (and its bomb removed)
    /// through the target reached with that factor.
    /// </summary>
    private static void CheckBomb(SceneObject obj, string relative, List<string> problems)
    {
        Client.Scripts.Korvath.LevelObjects.Dynamite? bomb = obj.GetComponent<Client.Scripts.Korvath.LevelObjects.Dynamite>();
        if (bomb == null)
        {
            return;
        }

        int own = Array.IndexOf(bomb.ExplosionMask, Vector2Int.Zero);
        if (own < 0 || own >= bomb.DamageMultipliers.Length || !Mathf.Approximately(bomb.DamageMultipliers[own], 1f))
        {
            problems.Add(relative + ": the bomb's blast does not hit its own tile with the factor 1");
        }
    }

    /// <summary>A sound effect loads with at least one clip and plays through a group of the master mixer.</summary>
    private static void CheckSoundEffect(Runtime runtime, string relative, List<string> problems)
    {
        SoundEffect? effect = SoundEffect.Load(relative[SoundEffect.Folder.Length..^5]);
        if (effect == null)
        {
            problems.Add(relative + ": the sound effect does not load");
            return;
        }

        AudioMixer? mixer = runtime.Audio.Mixer;
        if (mixer != null && !mixer.HasGroup(effect.Mixer))
        {
            problems.Add(relative + ": the master mixer has no group \"" + effect.Mixer + "\"");
        }
    }

    /// <summary>The audio configuration names a mixer that loads, with the exposed parameters and snapshots it names.</summary>
    private static void CheckAudioConfig(Runtime runtime, string relative, List<string> problems)
    {
        AudioConfig? config = runtime.Resources.Load<AudioConfig>(ConfigPath.Audio);
        AudioMixer? mixer = config?.MasterMixer;
        if (config == null || mixer == null)
        {
            problems.Add(relative + ": the audio configuration or its mixer does not load");
            return;
        }

        foreach (string parameter in new[] { config.MusicVolumeTag, config.SoundVolumeTag })
        {
            if (!mixer.HasParameter(parameter))
            {
                problems.Add(relative + ": the mixer has no exposed parameter \"" + parameter + "\"");
            }
        }

        foreach (string snapshot in new[] { config.DefaultSounds, config.DefaultMusic, config.NoFieldSounds, config.FadedMusic })
        {
            if (!mixer.HasSnapshot(snapshot))
            {
                problems.Add(relative + ": the mixer has no snapshot \"" + snapshot + "\"");
            }
        }
    }

    /// <summary>
    /// Every card a pool can hand out must be in the card table: a field card reward drawn from a pool names its card
    /// by id, and the card screens can show nothing for an id the table lacks.
    /// </summary>
    private static void CheckCardPools(JToken token, string relative, List<string> problems)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken card in token["CardInfos"] as JArray ?? new JArray())
        {
            if (card["Id"]?.ToString() is { Length: > 0 } id)
            {
                known.Add(id);
            }
        }

        foreach (JToken pool in token["CardPools"] as JArray ?? new JArray())
        {
            string poolId = pool["PoolId"]?.ToString() ?? "(no id)";
            foreach (string cardId in (pool["Cards"]?.ToString() ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!known.Contains(cardId))
                {
                    problems.Add(relative + ": the card pool " + poolId + " names the card " + cardId + ", which the card table lacks");
                }
            }
        }
    }

    /// <summary>
    /// A level that lists a tutorial of the first battle's chain must list, later, one that lifts what it leaves: the
    /// battle is stuck otherwise (no production, no portal, no camera drag, locked tiles or nothing draggable).
    /// </summary>
    private static void CheckTutorialChain(JToken token, string relative, List<string> problems)
    {
        if (token["tutorials"] is not JArray listed)
        {
            return;
        }

        string[] ids = listed.Select(static id => id.ToString()).ToArray();
        foreach (string problem in Client.Scripts.Korvath.Tutorial.FirstBattleChain.UnliftedRestrictions(ids))
        {
            problems.Add(relative + ": " + problem);
        }
    }

    private static JToken? Parse(string file, string relative, List<string> problems)
    {
        try
        {
            return JToken.Parse(File.ReadAllText(file));
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            problems.Add(relative + ": not valid JSON: " + e.Message);
            return null;
        }
    }

    private static void CheckLocalisation(JToken token, string relative, List<string> problems)
    {
        if (token is not JObject table)
        {
            problems.Add(relative + ": a localisation table is one JSON object of key → text");
            return;
        }

        foreach (JProperty p in table.Properties())
        {
            if (p.Value.Type != JTokenType.String)
            {
                problems.Add(relative + ": the value of \"" + p.Name + "\" is not a text");
            }
        }
    }
}
