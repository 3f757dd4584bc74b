/*
 * Compiles each named level in memory through an engine runtime started on the content folder, and
 * touches the output file only when its bytes differ. Engine errors arrive through the log, so a
 * handler collects them in one shared list that is read after loading the templates and after each
 * level. A level that fails is reported and skipped, and the rest still run. The exit code sums up
 * the whole run.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;
using Halvorn.Tools.LevelCompiler;

// Compiles the readable level descriptions (content/Storage/Levels/Source/<name>.json) into the binary level files
// (content/Storage/Levels/<name>.bytes). With --check nothing is written: the exit code says whether every file
// matches its description.
string? contentDir = null;
bool check = false;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following value, so a trailing --content falls through to the default
        // case and is reported as an unknown option.
        case "--content" when i + 1 < args.Length:
            contentDir = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: LevelCompiler [--content <content folder>] [--check] [level names...]");
            return 0;
        default:
            if (args[i].StartsWith('-'))
            {
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
            }

            names.Add(args[i]);
            break;
    }
}

contentDir ??= CompilerPaths.FindContentFolder();
if (contentDir == null || !Directory.Exists(contentDir))
{
    Console.Error.WriteLine("content folder not found; pass --content <folder>");
    return 2;
}

string sourceDir = Path.Combine(contentDir, CompilerPaths.SourceFolder);
string outputDir = Path.Combine(contentDir, CompilerPaths.OutputFolder);
if (names.Count == 0)
{
    // Ordinal order keeps the run order independent of culture and file system.
    names.AddRange(Directory.GetFiles(sourceDir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal));
}

using var runtime = new Runtime(new RuntimeOptions { ContentPath = contentDir, PersistentDataPath = Path.GetTempPath() });
WorldComponents.Register();
var errors = new List<string>();
// Subscribed before the templates are loaded, so that errors logged while loading them stop the
// run too.
EngineLog.MessageReceived += (message, _, type) =>
{
    if (type is LogType.Error or LogType.Exception)
    {
        errors.Add(message);
    }
};

LevelTemplatesConfig? config = Resources.Load<LevelTemplatesConfig>(CompilerPaths.ConfigPath);
if (config == null || errors.Count > 0)
{
    Console.Error.WriteLine($"{CompilerPaths.ConfigPath} could not be loaded");
    errors.ForEach(e => Console.Error.WriteLine("  " + e));
    return 2;
}

config.Init();
var compiler = new LevelSourceCompiler(config);
int failed = 0;
int changed = 0;
foreach (string name in names)
{
    string source = Path.Combine(sourceDir, name + ".json");
    string output = Path.Combine(outputDir, name + ".bytes");
    // Without this, one level's logged errors would also fail each later level.
    errors.Clear();
    byte[] bytes;
    try
    {
        bytes = compiler.Compile(name, File.ReadAllText(source));
    }
    catch (Exception e) when (e is LevelSourceException or IOException)
    {
        Console.Error.WriteLine($"{name}: {e.Message}");
        failed++;
        continue;
    }

    if (errors.Count > 0)
    {
        Console.Error.WriteLine($"{name}: {errors.Count} error(s) while building");
        errors.ForEach(e => Console.Error.WriteLine("  " + e));
        failed++;
        continue;
    }

    // A missing output file counts as different, so with --check it is reported as a change.
    bool same = File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes);
    if (same)
    {
        Console.WriteLine($"{name}: up to date ({bytes.Length} bytes)");
        continue;
    }

    changed++;
    if (check)
    {
        Console.Error.WriteLine($"{name}: {output} differs from its description");
        continue;
    }

    Directory.CreateDirectory(outputDir);
    File.WriteAllBytes(output, bytes);
    Console.WriteLine($"{name}: written ({bytes.Length} bytes)");
}

// Failure outranks difference: one failed and three changed levels give 2. Changed files give 1
// only with --check; after writing them the result is 0.
return failed > 0 ? 2 : check && changed > 0 ? 1 : 0;
