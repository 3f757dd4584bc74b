using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// One step of a tutorial. Its tutorial initialises it when it becomes current, updates it every frame it is current
/// and asks whether it is done, then de-initialises it. In a silent replay of a completed tutorial every step is
/// initialised and de-initialised at once with <c>fromSave</c> true: a step then shows nothing and only puts in place,
/// or lifts, what its play leaves behind for the rest of the battle.
/// </summary>
/// <remarks>
/// A derived step calls the base <see cref="Init"/> before its own set-up, and the base <see cref="Deinit"/> before or
/// after its own clean-up. The restrictions have no owner: the base <see cref="Deinit"/> empties the allow list,
/// deletes every interstitial blocker, hides "TutorialMessage" and removes every finger hint, also those of another
/// running tutorial.
/// </remarks>
public abstract class TutorialSequenceStep
{
    private TutorialContext? _context;

    /// <summary>The analytics text "NNN:Name" reported when the step begins; null or empty reports nothing.</summary>
    public abstract string? AnalyticsStepData { get; }

    /// <summary>The battle's tutorial context; set by the tutorial before the step is first initialised.</summary>
    protected TutorialContext Context => _context ?? throw new InvalidOperationException(GetType().Name + " is used outside a tutorial: it has no tutorial context");

    /// <summary>The tutorial service of the battle (finger hints, tile locks, field input, loot, camera glides, tweens).</summary>
    protected TutorialService Tutorials => Context.Tutorials;

    protected UiManager Ui => Context.Ui;

    /// <summary>The battle's interface-button lock (renewed with every battle).</summary>
    protected static UiButtonsData Buttons =>
        Data.Battle.UiButtons ?? throw new InvalidOperationException("the battle has no interface-button lock: a battle start renews it");

    /// <summary>
    /// Raises <see cref="TutorialSequenceStepInitEvent"/> (also in a replay), so that open panels put their ids back on
    /// the allow list; outside a replay it also holds interstitials with a new blocker entity until the step ends.
    /// </summary>
    public virtual void Init(EcsWorld world, bool fromSave)
    {
        Context.Events.Dispatch(new TutorialSequenceStepInitEvent());
        if (!fromSave)
        {
            world.GetPool<TutorialDisableInterstitialsComponent>().Add(world.NewEntity());
        }
    }

    /// <summary>Runs every frame the step is current, after the tutorial's finish check.</summary>
    public virtual void Update(EcsWorld world)
    {
    }

    /// <summary>
    /// Empties the allow list (also in a replay); outside a replay deletes every interstitial blocker, hides
    /// "TutorialMessage" and removes every finger hint.
    /// </summary>
    public virtual void Deinit(EcsWorld world, bool fromSave)
    {
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Clear();
        if (fromSave)
        {
            return;
        }

        foreach (int blocker in world.Filter<TutorialDisableInterstitialsComponent>().End())
        {
            world.DelEntity(blocker);
        }

        Context.Ui.Hide(Panels.TutorialMessage);
        Context.Tutorials.DestroyFinger();
    }

    /// <summary>Asked after every <see cref="Update"/>: true moves the tutorial on to its next step.</summary>
    public virtual bool CanGoToNextStep(EcsWorld world) => false;

    internal void Attach(TutorialContext context) => _context = context;

    /// <summary>Shows "TutorialMessage" with the text of <paramref name="textKey"/> in the box at <paramref name="place"/>.</summary>
    protected void ShowMessage(string textKey, TutorialMessagePlace place) =>
        Ui.Show<TutorialMessage>(Panels.TutorialMessage).SetupWithText(textKey, place, Vector2.Zero);
}
