/*
 * Checks the shipped prefab and pool content rather than code: templates are read as raw JSON to
 * find which component types and animator controller sit on their root, and the controllers are
 * then run on bare animators. FieldTemplates supplies the candidates, each test filters them by
 * component type, NewAnimator loads the controller, and Play advances it in small steps. Triggers
 * are set first and take effect on the following Update, so state checks come after at least one
 * step. Failure messages carry the template name, because one test covers many files.
 */
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>
/// The shipped field templates react to the battle: every enemy flinches and plays its "death" through, buildings and
/// gates flinch and stay, heroes keep their abilities beside the field-unit states, and every effect the field
/// animations spawn is pooled.
/// </summary>
[Collection("Runtime")]
public sealed class FieldAnimationContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own runtime,
    /// released in Dispose.
    /// </summary>
    private readonly TestRuntime _runtime = CreateRuntime();

    private static TestRuntime CreateRuntime()
    {
        // The game's types are registered before the runtime is created, so they are known by the
        // time content is loaded.
        Halvorn.Game.GameTypes.RegisterAll();
        return TestRuntime.Create();
    }

    /// <summary>
    /// Compared as exact strings with the "type" values in the template JSON; a renamed component
    /// type would drop its templates from the filters.
    /// </summary>
    private static readonly string[] EnemyTypes = ["Enemy", "EnemyMage", "EnemyPlant", "EnemySector"];
    private static readonly string[] StructureTypes = ["Building", "Gates", "GatesBoss"];

    private static readonly int Hit = Animator.StringToHash("Hit");
    private static readonly int Death = Animator.StringToHash("Death");
    /// <summary>
    /// An integer parameter, unlike the Hit and Death triggers: it keeps its value until it is set
    /// again.
    /// </summary>
    private static readonly int AttackState = Animator.StringToHash("AttackState");
    private static readonly int HitIndex = Animator.StringToHash("HitIndex");
    private static readonly int ActiveAbility = Animator.StringToHash("ActiveAbility");

    public void Dispose() => _runtime.Dispose();

    private static string TemplatesFolder => Path.Combine(TestRuntime.DefaultContentPath, "Templates");

    /// <summary>(template, root component types, root animator controller or null) of every level and unit template.</summary>
    private static IEnumerable<(string Name, string[] Types, string? Controller)> FieldTemplates()
    {
        // Lazy: the files are read again on each enumeration, so tests that go over the result
        // more than once turn it into a list. Subfolders are not searched.
        foreach (string folder in new[] { "Level", "Units" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(TemplatesFolder, folder), "*.prefab.json"))
            {
                JObject root = (JObject)JObject.Parse(File.ReadAllText(file))["root"]!;
                // A root without a component list yields an empty array and so matches no type
                // filter.
                JObject[] components = (root["components"] as JArray)?.OfType<JObject>().ToArray() ?? [];
                string[] types = components.Select(c => (string?)c["type"] ?? string.Empty).ToArray();
                // Only an Animator on the root counts; one on a child object leaves the controller
                // null, which the tests report as missing.
                string? controller = components.Where(c => (string?)c["type"] == "Animator").Select(c => (string?)c["Controller"]).FirstOrDefault();
                // The name is built with a forward slash and keeps the full extension, so it can
                // be compared with literals such as "Level/Mage.prefab.json" on any platform.
                yield return (folder + "/" + Path.GetFileName(file), types, controller);
            }
        }
    }

    private static Animator NewAnimator(string controller)
    {
        var animator = new SceneObject("Model").AddComponent<Animator>();
        animator.Controller = controller;
        // Setting the path alone proves nothing; this fails at once when the path does not resolve
        // to a controller.
        Assert.NotNull(animator.RuntimeController);
        return animator;
    }

    /// <summary>
    /// Advances only this animator, without engine frames. Small steps let it pass through several
    /// states in turn; 1 second is about 50 updates.
    /// </summary>
    private static void Play(Animator animator, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            animator.Update(0.02f);
        }
    }

    [Fact]
    public void EveryEnemyTemplateLooksAroundAndBackAndARestoredOneGoesStraightToIdle()
    {
        int lookAround = Animator.StringToHash(IdleAnimationsSystem.LookAroundTrigger);
        int idle = Animator.StringToHash(InitialAnimationsSystem.IdleTrigger);
        // Filtered by root component type, so a new enemy template is covered without being listed
        // here.
        foreach ((string name, _, string? controller) in FieldTemplates().Where(t => t.Types.Any(EnemyTypes.Contains)))
        {
            Animator animator = NewAnimator(controller!);
            Assert.True(animator.HasParameter(lookAround) && animator.HasParameter(idle), name + " lacks \"LookAround\" or \"Idle\"");
            animator.Update(0.02f);
            animator.SetTrigger(lookAround);
            animator.Update(0.02f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("LookAround"), name + " does not look around");
            // The look-around, including its way back, has to fit in 1.3 seconds.
            Play(animator, 1.3f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not come back from its look-around");

            // Mid-flinch, the restored battle's "Idle" takes it home and is used up there.
            animator.SetTrigger(Hit);
            animator.Update(0.02f);
            animator.SetTrigger(idle);
            animator.Update(0.02f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " ignores \"Idle\"");
            // A trigger stays set until a transition consumes it; one left over could cut short a
            // later state.
            Assert.False(animator.GetBool(idle), name + " keeps its \"Idle\" trigger set");
        }
    }

    [Fact]
    public void TheBossGatesPulseWhenAPlantSphereLandsAndStillFall()
    {
        int pulse = Animator.StringToHash(PlantBossLevelAnimationSystem.HitTrigger);
        var bosses = FieldTemplates().Where(t => t.Types.Contains("GatesBoss")).ToList();
        // Without this the loop would pass with nothing checked if no template carried the type.
        Assert.NotEmpty(bosses);
        foreach ((string name, _, string? controller) in bosses)
        {
            Animator animator = NewAnimator(controller!);
            Assert.True(animator.HasParameter(pulse), name + " has no \"Hit_Particle\"");
            animator.Update(0.02f);
            animator.SetTrigger(pulse);
            animator.Update(0.02f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit_Particle"), name + " does not pulse");
            Play(animator, 0.6f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not settle after its pulse");
            // Falling is checked after a pulse on the same animator, so the pulse must leave the
            // death transition usable. The boss gate's state is "Defeated", not the enemies'
            // "death".
            animator.SetTrigger(Death);
            animator.Update(0.02f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Defeated"), name + " no longer falls");
        }
    }

    [Fact]
    public void EveryEnemyTemplateFlinchesAndPlaysItsDeathThrough()
    {
        var enemies = FieldTemplates().Where(t => t.Types.Any(EnemyTypes.Contains)).ToList();
        // Named templates guard the filter itself: if they stop matching, the loop would silently
        // check fewer files.
        Assert.Contains(enemies, t => t.Name == "Level/Mage.prefab.json");
        Assert.Contains(enemies, t => t.Name == "Level/ChestBox.prefab.json");

        foreach ((string name, _, string? controller) in enemies)
        {
            Assert.True(controller != null, name + " has no animator controller on its root");
            Animator animator = NewAnimator(controller!);

            animator.SetTrigger(Hit);
            animator.Update(0.02f);
            Assert.False(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not react to \"Hit\"");
            // The flinch must be over within a second, so that the death below starts from "Idle".
            Play(animator, 1f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not come back from its hit");

            animator.SetTrigger(Death);
            Play(animator, 2f);
            AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
            // A normalized time of 1 or more means the clip has reached its end; the state name
            // alone would already match on the first frame of the death.
            Assert.True(state.IsName(FinishDeathAnimationSystem.DeathState) && state.NormalizedTime >= 1f, name + " does not play \"death\" through");
        }
    }

    [Fact]
    public void BuildingsAndGatesFlinchAndStayAfterTheirDefeat()
    {
        // The tent is the player's own: its only animator is the door that plays the warrior's spawn.
        var structures = FieldTemplates().Where(t => t.Types.Any(StructureTypes.Contains) && !t.Types.Contains("TentExtension")).ToList();
        Assert.Contains(structures, t => t.Name == "Level/Gate_5.prefab.json");
        Assert.Contains(structures, t => t.Name == "Level/BossGate_7.prefab.json");
        Assert.Contains(structures, t => t.Name == "Level/House.prefab.json");

        foreach ((string name, _, string? controller) in structures)
        {
            Assert.True(controller != null, name + " has no animator controller on its root");
            Animator animator = NewAnimator(controller!);

            animator.SetTrigger(Hit);
            animator.Update(0.02f);
            Assert.False(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not react to \"Hit\"");

            // Set while the flinch is still playing, so the defeat must also be reachable from
            // there.
            animator.SetTrigger(Death);
            Play(animator, 2f);
            Assert.False(animator.GetCurrentStateInfo(0).IsName(FinishDeathAnimationSystem.DeathState), name + " is left in \"death\"");
            // Two seconds must cover the whole defeat and the return, since structures stay on the
            // field and can be hit again by the animator's "Hit".
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), name + " does not settle after its defeat");
        }
    }

    [Theory]
    [InlineData("Knight")]
    [InlineData("Merchant")]
    [InlineData("Mage")]
    public void HeroesAttackFlinchAndStillUseTheirAbilities(string hero)
    {
        // Single throws if the hero's template is missing.
        string? controller = FieldTemplates().Single(t => t.Name == "Units/" + hero + ".prefab.json").Controller;
        Animator animator = NewAnimator(controller!);

        animator.SetTrigger(ActiveAbility);
        animator.Update(0.02f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("ActiveAbility"));
        // The ability has to return to "Idle" on its own before the attack states are tried.
        Play(animator, 1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        (int State, string Clip)[] attacks = [(1, "Attack"), (2, "AttackSplash"), (0, "Idle")];
        // The order matters: 1 to 2 switches straight between two attacks, and 0 then has to lead
        // back to "Idle", each within one step.
        foreach ((int value, string clip) in attacks)
        {
            animator.SetInteger(AttackState, value);
            animator.Update(0.02f);
            Assert.True(animator.GetCurrentStateInfo(0).IsName(clip), hero + " AttackState " + value + " is not " + clip);
        }

        // Set before the trigger, because the next update reads both together and the index picks
        // "Hit_1".
        animator.SetInteger(HitIndex, 1);
        animator.SetTrigger(Hit);
        animator.Update(0.02f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit_1"));
        // Only the state's presence is checked here; it is not played.
        Assert.True(animator.HasState(0, Animator.StringToHash(FinishDeathAnimationSystem.DeathState)));
    }

    [Theory]
    [InlineData("RewardPieceDust")]
    [InlineData("LightningStart")]
    [InlineData("LightningHit_0")]
    [InlineData("LightningHit_4")]
    [InlineData("LightningPathHighlight")]
    public void TheFieldAnimationEffectsArePooledAndExpireByThemselves(string effect)
    {
        var config = Resources.Load<PoolConfig>("Configs/PoolConfig")!;
        // Fails on a missing entry as well as on a duplicate, so a type name maps to one pool
        // entry.
        PoolConfig.PoolItemInfo info = Assert.Single(config.PoolItemInfos, i => i.Type == effect);
        Assert.NotNull(info.LoadTemplate());

        // Nothing despawns these effects: each one has to go back to the pool on its own clock.
        JObject root = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, info.TemplatePath + ".prefab.json")))["root"]!;
        // The timer must sit on the template's root with a positive lifetime. If "_lifeTime" is
        // absent, the cast throws and the test fails as well.
        Assert.Contains(root["components"]!, c => (string?)c["type"] == "PoolItemTime" && (float)c["_lifeTime"]! > 0f);
    }
}
