/*
 * Turns a table of sounds into WAV clips and one JSON asset per sound. For each table row the main
 * loop calls the row's delegate once per variant with a variant number and pitch factor, finishes
 * the returned synth, writes the clip and remembers its path. The asset is written last, since it
 * lists those paths. Sounds that need loops to build have their own helper methods, which the
 * table calls. Random seeds are worked out from fixed numbers, never from the clock.
 */
using System.Globalization;
using System.Text;

namespace Halvorn.Tools.SoundForge;

/// <summary>
/// Makes the game's sounds: every clip under <c>Audio/Clips/</c> (16-bit mono WAV at 22 050 Hz, synthesised from
/// tones, bells and noise bursts) and every sound-effect asset under <c>Audio/SoundEffects/</c> with its mixer group,
/// volume, count limit and clip variants. Usage: <c>SoundForge [content folder]</c>; by default the <c>content</c>
/// folder of the repository above the working directory. The output is the same on every run.
/// </summary>
public static class Program
{
    /// <summary>
    /// These names go unchanged into the asset's "_mixer" value. Nothing in this tool checks them,
    /// so a wrong one would pass unnoticed here.
    /// </summary>
    private const string Field = "Field";
    private const string Ui = "Ui";
    private const string Music = "Music";

    /// <summary>One sound: its asset values and how clip number v (of <see cref="Variants"/>) is made; p is its pitch factor.</summary>
    public sealed record Sound(string Name, string Mixer, double Volume, int CountMax, int Variants, Func<int, double, Synth> Make, bool IsMusic = false, bool IsLooped = false);

    /// <summary>
    /// Name becomes the file name of both asset and clips, so two rows with the same name would
    /// overwrite each other. The second argument of Seed is the sound's own number; the helpers use
    /// 7, 15, 19 and 30, so give a new row an unused one, such as 41. The delegates run only when
    /// Main calls them, so building the table makes no sound.
    /// </summary>
    public static readonly Sound[] All =
    {
        // Field: swings, hits and defeats pile up in a battle, so they are limited to a few at once.
        new("AttackArcher", Field, 0.45, 3, 3, (v, p) => new Synth(0.22, Seed(v, 1)).Tone(0, 0.2, 900 * p, 420 * p, 0.5, Wave.Triangle, 0.002, 0.05).Noise(0, 0.16, 0.35, 6000, 1500, 800, 0.01, 0.05)),
        new("AttackMelee", Field, 0.45, 3, 3, (v, p) => new Synth(0.2, Seed(v, 2)).Noise(0, 0.18, 0.9, 900 * p, 4000 * p, 300, 0.04, 0.05)),
        new("BossDeath", Field, 0.9, 1, 1, (v, p) => new Synth(1.0, Seed(v, 3)).Tone(0, 0.95, 320, 55, 0.6, Wave.Saw, 0.01, 0.5).Noise(0, 0.6, 0.4, 1200, 200, 0, 0.01, 0.25)),
        new("BossExplosion", Field, 1.0, 1, 1, (v, p) => new Synth(1.1, Seed(v, 4)).Noise(0, 1.05, 1, 2500, 120, 0, 0.004, 0.35).Tone(0, 0.6, 90, 40, 0.6, Wave.Sine, 0.004, 0.25)),
        new("BuildingExplosion", Field, 0.8, 2, 2, (v, p) => new Synth(0.7, Seed(v, 5)).Noise(0, 0.65, 1, 3000 * p, 150, 0, 0.003, 0.2).Tone(0, 0.35, 110 * p, 50, 0.5, Wave.Sine, 0.003, 0.15)),
        new("EnemyDeath", Field, 0.55, 3, 3, (v, p) => new Synth(0.28, Seed(v, 6)).Tone(0, 0.26, 520 * p, 140 * p, 0.5, Wave.Square, 0.003, 0.12).Noise(0, 0.08, 0.3, 3000, 800, 200, 0.002, 0.03)),
        new("DeathSkeletonWithChain", Field, 0.65, 2, 2, (v, p) => Rattle(v, p)),
        new("BoxCrack", Field, 0.65, 2, 2, (v, p) => new Synth(0.14, Seed(v, 8)).Noise(0, 0.13, 1, 7000 * p, 2500, 900, 0.001, 0.03).Tone(0, 0.06, 1400 * p, 700, 0.2, Wave.Square, 0.001, 0.02)),
        new("BoxFall", Field, 0.7, 2, 2, (v, p) => new Synth(0.25, Seed(v, 9)).Tone(0, 0.24, 130 * p, 55, 0.8, Wave.Sine, 0.002, 0.08).Noise(0, 0.1, 0.4, 1500, 300, 0, 0.002, 0.04)),
        new("PortalBoxSpawned", Field, 0.6, 2, 1, (v, p) => new Synth(0.45, Seed(v, 10)).Tone(0, 0.42, 400, 1250, 0.4, Wave.Triangle, 0.03, 0.3, 0.02).Bell(0.3, 0.15, 1760, 0.2, 0.1)),
        new("DynamiteBoom", Field, 1.0, 2, 2, (v, p) => new Synth(0.85, Seed(v, 11)).Noise(0, 0.8, 1, 3500 * p, 100, 0, 0.002, 0.25).Tone(0, 0.5, 75 * p, 35, 0.7, Wave.Sine, 0.002, 0.2)),
        new("DynamiteMerge", Field, 0.65, 2, 1, (v, p) => new Synth(0.3, Seed(v, 12)).Notes(0, 392, new[] { (0, 0.1), (7, 0.18) }, 0.4, Wave.Square, 0.08).Noise(0.1, 0.18, 0.25, 8000, 4000, 2000, 0.005, 0.06)),
        new("DynamitePickup", Field, 0.55, 2, 1, (v, p) => new Synth(0.22, Seed(v, 13)).Noise(0, 0.2, 0.6, 9000, 6000, 2500, 0.01, 0.12).Tone(0, 0.08, 600, 900, 0.25, Wave.Triangle, 0.002, 0.04)),
        new("DynamiteRelease", Field, 0.55, 2, 1, (v, p) => new Synth(0.16, Seed(v, 14)).Tone(0, 0.15, 220, 110, 0.6, Wave.Sine, 0.002, 0.05).Noise(0, 0.05, 0.3, 2000, 600, 0, 0.001, 0.02)),
        new("FairyFree", Field, 0.6, 1, 1, (v, p) => Sparkle(v, new[] { 0, 4, 7, 12, 16 }, 0.06)),
        new("FairyGoAway", Field, 0.6, 1, 1, (v, p) => Sparkle(v, new[] { 16, 12, 7, 4, 0 }, 0.07)),
        new("FairyReadyForSpawn", Field, 0.5, 1, 1, (v, p) => new Synth(0.6, Seed(v, 17)).Bell(0, 0.3, 1318.5, 0.5, 0.25).Bell(0.15, 0.45, 1760, 0.5, 0.3)),
        new("FairySpawnPiece", Field, 0.5, 2, 2, (v, p) => new Synth(0.35, Seed(v, 18)).Tone(0, 0.33, 1568 * p, 1568 * p, 0.5, Wave.Sine, 0.005, 0.12, 0.015).Bell(0.02, 0.3, 2349 * p, 0.2, 0.1)),
        new("PrincessAppear", Field, 0.6, 1, 1, (v, p) => Glissando(v)),
        new("PrincessKiss", Field, 0.6, 1, 1, (v, p) => new Synth(0.3, Seed(v, 20)).Tone(0, 0.12, 500, 900, 0.5, Wave.Sine, 0.01, 0.1).Bell(0.1, 0.2, 1975.5, 0.35, 0.12)),
        new("RewardPieceBubbleOpen", Field, 0.6, 3, 2, (v, p) => new Synth(0.1, Seed(v, 21)).Tone(0, 0.09, 300 * p, 950 * p, 0.7, Wave.Sine, 0.001, 0.04)),
        new("RewardPieceBubbleSpawn", Field, 0.5, 3, 2, (v, p) => new Synth(0.18, Seed(v, 22)).Tone(0, 0.16, 500 * p, 800 * p, 0.5, Wave.Sine, 0.01, 0.08, 0.03)),
        new("RewardPieceLastMerge", Field, 0.75, 1, 1, (v, p) => new Synth(0.75, Seed(v, 23)).Notes(0, 523.25, new[] { (0, 0.1), (4, 0.1), (7, 0.1), (12, 0.4) }, 0.35, Wave.Triangle, 0.2, 1.6).Bell(0.3, 0.45, 2093, 0.2, 0.2)),
        new("RewardPieceMerge", Field, 0.6, 3, 2, (v, p) => new Synth(0.3, Seed(v, 24)).Notes(0, 659.25 * p, new[] { (0, 0.08), (5, 0.2) }, 0.45, Wave.Triangle, 0.1, 1.5)),
        new("WarriorCarry", Field, 0.45, 1, 1, (v, p) => new Synth(0.16, Seed(v, 25)).Noise(0, 0.15, 0.6, 800, 3000, 300, 0.03, 0.06).Tone(0, 0.12, 300, 480, 0.25, Wave.Triangle, 0.01, 0.06)),
        new("WarriorMerge", Field, 0.7, 3, 3, (v, p) => new Synth(0.5, Seed(v, 26)).Tone(0, 0.45, 523.25 * p, 523.25 * p, 0.3, Wave.Triangle, 0.003, 0.15).Tone(0, 0.45, 659.25 * p, 659.25 * p, 0.25, Wave.Triangle, 0.003, 0.15).Tone(0, 0.45, 784 * p, 784 * p, 0.25, Wave.Triangle, 0.003, 0.15).Noise(0, 0.3, 0.15, 9000, 5000, 3000, 0.005, 0.1)),
        new("WarriorRelease", Field, 0.5, 3, 2, (v, p) => new Synth(0.15, Seed(v, 27)).Tone(0, 0.14, 180 * p, 90 * p, 0.7, Wave.Sine, 0.002, 0.045).Noise(0, 0.05, 0.25, 1800, 500, 0, 0.001, 0.02)),

        // Interface: buttons, pick-ups, cards, chests and the wheel play through the interface group, which
        // full-screen screens leave audible.
        new("WarriorBuy", Ui, 0.65, 3, 1, (v, p) => new Synth(0.3, Seed(v, 28)).Notes(0, 987.77, new[] { (0, 0.07), (5, 0.22) }, 0.4, Wave.Square, 0.09)),
        new("ButtonClick", Ui, 0.55, 2, 1, (v, p) => new Synth(0.05, Seed(v, 29)).Tone(0, 0.045, 1800, 1200, 0.6, Wave.Sine, 0.0005, 0.01).Noise(0, 0.015, 0.4, 8000, 4000, 1500, 0.0005, 0.004)),
        new("BuildingAutomate", Ui, 0.65, 1, 1, (v, p) => Ratchet(v)),
        new("CardUpgrade", Ui, 0.7, 1, 1, (v, p) => new Synth(0.7, Seed(v, 31)).Notes(0, 440, new[] { (0, 0.08), (4, 0.08), (7, 0.08), (12, 0.08), (16, 0.35) }, 0.35, Wave.Triangle, 0.15, 1.8)),
        new("BuildingLevelUp", Ui, 0.7, 1, 1, (v, p) => new Synth(0.8, Seed(v, 32)).Notes(0, 392, new[] { (0, 0.1), (4, 0.1), (7, 0.5) }, 0.4, Wave.Square, 0.2, 1.5).Bell(0.2, 0.5, 1568, 0.25, 0.2).Bell(0.3, 0.45, 2093, 0.2, 0.2)),
        new("CardScreenJingle", Ui, 0.7, 1, 1, (v, p) => new Synth(1.1, Seed(v, 33)).Notes(0, 523.25, new[] { (0, 0.12), (4, 0.12), (7, 0.12), (9, 0.12), (12, 0.55) }, 0.35, Wave.Triangle, 0.25, 1.6).Notes(0, 130.81, new[] { (0, 0.48), (7, 0.55) }, 0.3, Wave.Sine, 0.4)),
        new("ChestCard", Ui, 0.6, 3, 2, (v, p) => new Synth(0.14, Seed(v, 34)).Noise(0, 0.12, 0.7, 2500 * p, 7000 * p, 1200, 0.01, 0.04).Tone(0.08, 0.04, 2200 * p, 2000 * p, 0.2, Wave.Sine, 0.001, 0.01)),
        new("ChestCreak", Ui, 0.6, 1, 1, (v, p) => new Synth(0.55, Seed(v, 35)).Tone(0, 0.52, 95, 140, 0.5, Wave.Saw, 0.05, 0.4, 0.08).Noise(0, 0.5, 0.15, 1200, 900, 400, 0.05, 0.4)),
        new("FortuneWheelClick", Ui, 0.45, 4, 2, (v, p) => new Synth(0.03, Seed(v, 36)).Tone(0, 0.025, 2600 * p, 2000 * p, 0.6, Wave.Square, 0.0005, 0.006)),
        new("FortuneWheelJingle", Ui, 0.7, 1, 1, (v, p) => new Synth(1.2, Seed(v, 37)).Notes(0, 587.33, new[] { (0, 0.1), (2, 0.1), (4, 0.1), (7, 0.1), (9, 0.1), (12, 0.6) }, 0.33, Wave.Square, 0.2, 1.5).Bell(0.5, 0.65, 2349, 0.25, 0.3)),
        new("PickUpCoin", Ui, 0.5, 4, 3, (v, p) => new Synth(0.28, Seed(v, 38)).Notes(0, 987.77 * p, new[] { (0, 0.06), (5, 0.2) }, 0.4, Wave.Square, 0.07)),
        new("PickUpGem", Ui, 0.5, 4, 2, (v, p) => new Synth(0.4, Seed(v, 39)).Bell(0, 0.38, 1760 * p, 0.5, 0.18).Bell(0.05, 0.33, 2637 * p, 0.3, 0.14)),
        new("PickUpHammer", Ui, 0.5, 4, 2, (v, p) => new Synth(0.3, Seed(v, 40)).Bell(0, 0.28, 740 * p, 0.55, 0.08).Noise(0, 0.03, 0.3, 6000, 3000, 1500, 0.0005, 0.01)),

        // The only music: looped on the music source, never counted down, so it has no count limit.
        new("MainTheme", Music, 0.5, 0, 1, (v, p) => Theme(), IsMusic: true, IsLooped: true),
    };

    /// <summary>
    /// Returns 2 when no content folder can be found and 0 after writing everything. Existing files
    /// are overwritten and none are deleted, so after a rename or a lower variant count the old
    /// clips stay on disk.
    /// </summary>
    public static int Main(string[] args)
    {
        string content;
        if (args.Length > 0)
        {
            // A given folder is taken as it is, without looking for the repository, and is created
            // below if it does not exist.
            content = Path.GetFullPath(args[0]);
        }
        else
        {
            string? root = FindRepositoryRoot(Directory.GetCurrentDirectory());
            if (root == null)
            {
                Console.Error.WriteLine("SoundForge: no repository (Halvorn.slnx) above the working directory; pass the content folder.");
                return 2;
            }

            content = Path.Combine(root, "content");
        }

        string clips = Path.Combine(content, "Audio", "Clips");
        string effects = Path.Combine(content, "Audio", "SoundEffects");
        Directory.CreateDirectory(clips);
        Directory.CreateDirectory(effects);
        foreach (Sound sound in All)
        {
            var paths = new List<string>();
            for (int v = 0; v < sound.Variants; v++)
            {
                // A lone clip keeps the plain name, while variants count from 1: PickUpCoin gives
                // PickUpCoin_1 to PickUpCoin_3, though v runs from 0 to 2.
                string clip = sound.Variants == 1 ? sound.Name : sound.Name + "_" + (v + 1).ToString(CultureInfo.InvariantCulture);
                Synth synth = sound.Make(v, Pitch(v, sound.Variants)).Normalise();
                // A looped clip must keep its exact length and full-level end, or the join with
                // its start would be heard.
                if (!sound.IsLooped)
                {
                    // The result is dropped, so both calls have to change this synth in place; the
                    // samples are read from the same object below.
                    synth.Trim().FadeOut();
                }

                File.WriteAllBytes(Path.Combine(clips, clip + ".wav"), WavWriter.Encode(synth.Samples, Synth.Rate));
                // The path is relative to the content folder, has no extension and uses forward
                // slashes on every platform, unlike the file path above.
                paths.Add("Audio/Clips/" + clip);
            }

            File.WriteAllText(Path.Combine(effects, sound.Name + ".json"), Asset(sound, paths));
            Console.WriteLine(sound.Name + ": " + string.Join(", ", paths));
        }

        return 0;
    }

    /// <summary>Variants spread a little in pitch around the sound's own: 0.94, 1, 1.06 for three.</summary>
    private static double Pitch(int v, int count) => count == 1 ? 1 : 1 + 0.06 * (v - (count - 1) / 2.0);

    /// <summary>
    /// The two factors are different primes, so each pair of sound and variant in the table gets
    /// its own seed: sound 1 gives 7936 for v = 0 and 112665 for v = 1. Changing a factor gives
    /// other seeds to every clip except the theme, which passes a fixed one.
    /// </summary>
    private static uint Seed(int v, int sound) => (uint)(sound * 7919 + v * 104729 + 17);

    /// <summary>
    /// Invariant number formats and plain \n line ends keep the text the same on every machine.
    /// Names and paths are inserted without escaping, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Asset(Sound s, List<string> clips)
    {
        var b = new StringBuilder();
        b.Append("{\n");
        // The format keeps one or two decimals, so 1 becomes 1.0 and 0.45 stays 0.45; a third
        // decimal would be rounded away.
        b.Append("  \"_volume\": ").Append(s.Volume.ToString("0.0#", CultureInfo.InvariantCulture)).Append(",\n");
        b.Append("  \"_clips\": [").Append(string.Join(", ", clips.Select(c => "\"" + c + "\""))).Append("],\n");
        b.Append("  \"_mixer\": \"").Append(s.Mixer).Append("\",\n");
        b.Append("  \"_isMusic\": ").Append(s.IsMusic ? "true" : "false").Append(",\n");
        b.Append("  \"_isLooped\": ").Append(s.IsLooped ? "true" : "false").Append(",\n");
        b.Append("  \"_countMax\": ").Append(s.CountMax.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("}\n");
        return b.ToString();
    }

    /// <summary>
    /// Six short bells over one falling tone. The last bell starts at 0.312 s and ends at 0.392 s,
    /// inside the 0.45 s clip; more bells would need a longer one.
    /// </summary>
    private static Synth Rattle(int v, double p)
    {
        var s = new Synth(0.45, Seed(v, 7));
        for (int i = 0; i < 6; i++)
        {
            // Odd strikes come 12 ms late, so the gaps alternate between 72 and 48 ms and the
            // rattle does not sound mechanical.
            double t = i * 0.06 + (i % 2) * 0.012;
            // The remainder jumps between four pitches: for v = 0 they run 1900, 2590, 2360, 2130,
            // 1900, 2590 before the pitch factor. Each variant starts elsewhere in that cycle. The
            // level falls from 0.4 to 0.2.
            s.Bell(t, 0.08, (1900 + 230 * ((i * 3 + v) % 4)) * p, 0.4 * (1 - i * 0.1), 0.03);
        }

        return s.Tone(0, 0.3, 240 * p, 120 * p, 0.3, Wave.Square, 0.002, 0.1);
    }

    /// <summary>
    /// Plays the steps in the order given, so the same notes rise for FairyFree and fall for
    /// FairyGoAway. The clip length follows from the step count: five steps at 0.06 s make 0.65 s,
    /// and the last bell ends at 0.54 s.
    /// </summary>
    private static Synth Sparkle(int v, int[] steps, double gap)
    {
        var s = new Synth(gap * steps.Length + 0.35, Seed(v, 15));
        for (int i = 0; i < steps.Length; i++)
        {
            // Steps are semitones above 1046.5 Hz; twelve of them double the frequency, so step 12
            // gives 2093 Hz.
            s.Bell(i * gap, 0.3, 1046.5 * Math.Pow(2, steps[i] / 12.0), 0.35, 0.15);
        }

        return s;
    }

    /// <summary>
    /// Eleven notes start 40 ms apart and ring over each other, climbing two octaves from 523.25 to
    /// 2093 Hz. The last one runs from 0.4 to 0.85 s, so the 0.9 s clip holds it whole.
    /// </summary>
    private static Synth Glissando(int v)
    {
        int[] harp = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24 };
        var s = new Synth(0.9, Seed(v, 19));
        for (int i = 0; i < harp.Length; i++)
        {
            double f = 523.25 * Math.Pow(2, harp[i] / 12.0);
            s.Tone(i * 0.04, 0.45, f, f, 0.25, Wave.Triangle, 0.002, 0.15);
        }

        return s;
    }

    /// <summary>
    /// Seven clicks, each a noise burst with a short tone at the same moment. The tone starts 60 Hz
    /// higher each time, from 1200 up to 1560 Hz, so the ratchet seems to tighten.
    /// </summary>
    private static Synth Ratchet(int v)
    {
        var s = new Synth(0.5, Seed(v, 30));
        for (int i = 0; i < 7; i++)
        {
            s.Noise(i * 0.055, 0.03, 0.8, 5000, 2500, 1000, 0.0005, 0.008);
            s.Tone(i * 0.055, 0.03, 1200 + 60 * i, 900 + 60 * i, 0.3, Wave.Square, 0.0005, 0.01);
        }

        // The last click is over at 0.36 s, so the closing bell stands alone and ends exactly with
        // the clip.
        return s.Bell(0.4, 0.1, 1568, 0.3, 0.05);
    }

    /// <summary>
    /// A calm eight-second loop at 60 beats a minute: soft pads on C, A minor, F and G, a sine bass on the roots and
    /// a plucked pentatonic tune over them. Tails wrap into the start, so the loop joins seamlessly.
    /// </summary>
    private static Synth Theme()
    {
        // The length must stay equal to the four bars of two seconds each. The last pad starts at
        // 6 s and lasts 2.6 s, so its final 0.6 s lands on the opening of the loop.
        var s = new Synth(8.0, 99, wraps: true);
        const double c3 = 130.81;
        (int Root, int[] Chord)[] bars = { (0, new[] { 12, 16, 19 }), (9, new[] { 12, 16, 21 }), (5, new[] { 12, 17, 21 }), (7, new[] { 14, 19, 23 }) };
        // Root and Chord both count semitones, but chords from c3 and roots from an octave lower.
        // In the third bar, root 5 gives about 87.3 Hz under chord notes from 261.6 Hz up.
        for (int i = 0; i < bars.Length; i++)
        {
            double t = i * 2.0;
            foreach (int n in bars[i].Chord)
            {
                double f = c3 * Math.Pow(2, n / 12.0);
                // Pads outlast their two-second bar by 0.6 s, so each chord overlaps the next and
                // no gap opens between them.
                s.Tone(t, 2.6, f, f, 0.09, Wave.Triangle, 0.5, 2.5);
                // Slightly more than an octave up: over a 261.62 Hz note it is about 0.8 Hz sharp,
                // so it drifts slowly against the pad instead of staying locked to it.
                s.Tone(t, 2.6, f * 2.003, f * 2.003, 0.025, Wave.Sine, 0.6, 1.5);
            }

            double root = c3 / 2 * Math.Pow(2, bars[i].Root / 12.0);
            s.Tone(t, 1.9, root, root, 0.22, Wave.Sine, 0.03, 1.4);
            // Half a bar later a quieter note joins at 1.5 times the root, a fifth above it.
            s.Tone(t + 1.0, 0.95, root * 1.5, root * 1.5, 0.1, Wave.Sine, 0.03, 0.8);
        }

        // The tune: (start in beats, semitones above C5, length in beats), on the C major pentatonic.
        (double Beat, int Step, double Length)[] tune =
        {
            (0, 7, 1), (1, 4, 0.5), (1.5, 2, 0.5), (2, 4, 1.5), (3.5, 0, 0.5),
            (4, 2, 1), (5, 4, 1), (6, 7, 1), (7, 9, 1),
        };
        // Beats are passed on directly as seconds, which holds only at 60 beats a minute. Another
        // tempo would need scaling here, in the bar starts above and in the clip length.
        foreach ((double beat, int step, double length) in tune)
        {
            double f = 523.25 * Math.Pow(2, step / 12.0);
            // The extra 0.4 s lets each note ring into the next one; the last, from beat 7, ends
            // at 8.4 s and wraps round.
            s.Tone(beat, length + 0.4, f, f, 0.12, Wave.Triangle, 0.01, 0.45);
            s.Tone(beat, length + 0.3, f * 2, f * 2, 0.025, Wave.Sine, 0.01, 0.25);
        }

        return s;
    }

    /// <summary>
    /// Checks the start folder itself first, then each parent. GetDirectoryName returns null at the
    /// drive or file system root, which ends the loop, and the caller turns the null result into an
    /// error message.
    /// </summary>
    private static string? FindRepositoryRoot(string start)
    {
        for (string? dir = start; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Halvorn.slnx")))
            {
                return dir;
            }
        }

        return null;
    }
}
