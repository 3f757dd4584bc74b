/*
 * Checks the two panels a building can have, using hand-made entities in a FieldPanelWorld. The
 * owned panel picks its subpanel from the components it finds each frame: a field reward gives the
 * claim, a produce component without a reward gives the production view, and neither gives none.
 * The locked panel shows a level card that turns into a health bar at the first loss of health,
 * and its card button opens the activation popup when the tutorial lock and the click consumers
 * let it. Tests change components in the shared pools, run a frame, then read the panel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The owned building's holder panel (claim, then produce) and the locked building's card and health look.</summary>
[Collection("Runtime")]
public sealed class BuildingPanelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world
    /// and Dispose ends it.
    /// </summary>
    private readonly FieldPanelWorld _f = new();

    public void Dispose() => _f.Dispose();

    private static Pools Pools => FieldPanelWorld.Pools;

    [Fact]
    public void TheClaimSubpanelGivesWayToTheProduceSubpanelInTheFrameTheRewardIsGone()
    {
        int house = _f.Building("house");
        // The helper also gave this house a produce component, so both subpanels would have a
        // reason to show; the reward must win.
        Pools.FieldRewardPool.Add(house);
        var panel = _f.Ui.ShowWorld<BuildingUI>(BuildingUI.PanelName, _f.Ui.RootTransform, Vector3.Zero)!;
        panel.SetupWithData(_f.World, house);
        panel.SetTargetPosition(new Vector3(1f, 2f, 3f));
        _f.RunFrames(1);

        ClaimBuildingRewardUi claim = panel.ClaimSubpanel!;
        Assert.NotNull(claim);
        Assert.Null(panel.ProduceSubpanel);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), panel.Transform!.Position) < 1e-3f, "the panel stands at " + panel.Transform.Position);
        Assert.Equal("Claim", claim.Panel!.Transform.Find("ClaimRewardButton/ClaimRewardButtonText")!.SceneObject.GetComponent<RichLabel>()!.Text);

        // One press opens the activation popup with its claim; a second press does nothing more.
        _f.Click(claim.Panel, "ClaimRewardButton");
        ActivateBuildingPopup popup = _f.Ui.TryGet<ActivateBuildingPopup>(ActivateBuildingPopup.Name)!;
        Assert.True(popup.CanActivate);
        _f.Ui.Hide(ActivateBuildingPopup.Name);
        // The popup is hidden first so that a second opening would be noticed, and the button is
        // invoked directly, without a click on the screen.
        claim.ClaimRewardButton.InvokeButtonClick();
        Assert.False(_f.Ui.IsShown(ActivateBuildingPopup.Name));

        // Kept before the reward goes, because the panel's ClaimSubpanel is null once the swap is
        // done.
        SceneObject claimObject = claim.Panel!.SceneObject;
        Pools.FieldRewardPool.Del(house);
        _f.RunFrames(1);

        Assert.Null(panel.ClaimSubpanel);
        Assert.True(claimObject.IsDestroyed);
        Assert.NotNull(panel.ProduceSubpanel);
        Assert.Equal(house, panel.ProduceSubpanel!.BuildingEntity);
    }

    [Fact]
    public void AnOwnedBuildingThatDoesNotProduceYetGetsItsProduceSubpanelOnTheFirstFrameItDoes()
    {
        int house = _f.Building("house");
        // Takes away the produce component the helper added, which leaves the panel with no reason
        // for either subpanel.
        Pools.BuildingProducePool.Del(house);
        var panel = _f.Ui.ShowWorld<BuildingUI>(BuildingUI.PanelName, _f.Ui.RootTransform, Vector3.Zero)!;
        panel.SetupWithData(_f.World, house);
        _f.RunFrames(2);
        Assert.Null(panel.ProduceSubpanel);
        Assert.Null(panel.ClaimSubpanel);

        Pools.BuildingProducePool.Add(house).ProduceInterval = TimeSpan.FromSeconds(5);
        _f.RunFrames(1);
        ProduceBuildingUI produce = panel.ProduceSubpanel!;
        _f.RunFrames(1);
        // The next frame must keep the subpanel it finds; making one on each frame would still
        // pass a null check.
        Assert.Same(produce, panel.ProduceSubpanel);

        _f.Ui.DeInitWorldPanel(panel);
        _f.RunFrames(1);
        // Removing the holder panel must take its subpanel along; the object is looked at one
        // frame later.
        Assert.True(produce.Panel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ALockedBuildingShowsItsLevelUntilItsFirstLossOfHealthThenItsBarAndTimeFollowTheHealth()
    {
        int farm = Locked("farm", level: 4);
        LockedUiSubPanel sub = LockedPanel(farm).SubPanel!;
        Assert.True(Active(sub, "BuildingNonDamaged"));
        Assert.False(Active(sub, "BuildingDamaged"));
        Assert.Equal("4", Text(sub, "BuildingNonDamaged/LevelBadge/LevelLabel"));
        Assert.Same(Data.Configs.BuildingsVisualConfig!.GetBuildingIconWithId("farm"), sub.Icon);

        // The level changes together with the first loss of health, so the damaged look has to
        // read the level when it appears: 7, not the 4 of the setup. Health of 75 out of 100 fills
        // the bar to 0.75.
        Pools.LevelPool.Get(farm).Level = 7;
        Pools.HealthPool.Get(farm).CurrentHealth = new LargeNumber(75);
        _f.RunFrames(1);
        Assert.True(sub.IsDamagedState);
        Assert.False(Active(sub, "BuildingNonDamaged"));
        Assert.True(Active(sub, "BuildingDamaged"));
        Assert.Equal("7", Text(sub, "BuildingDamaged/LevelBadge/LevelLabel"));
        Image bar = sub.Panel!.Transform.Find("BuildingDamaged/HealthBack/HealthProgress")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(0.75f, bar.FillAmount, 4);

        // Later level changes do not show; the bar follows the health.
        Pools.LevelPool.Get(farm).Level = 9;
        Pools.HealthPool.Get(farm).CurrentHealth = new LargeNumber(25);
        // The bar moves to 25 / 100 = 0.25, while the label keeps the 7 it took at the switch
        // although the pool now says 9.
        _f.RunFrames(1);
        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal("7", Text(sub, "BuildingDamaged/LevelBadge/LevelLabel"));
    }

    [Fact]
    public void AnUnknownBuildingGetsTheFallBackIcon()
    {
        int odd = Locked(FieldPanelWorld.CheapId, level: 1);
        LockedUiSubPanel sub = LockedPanel(odd).SubPanel!;

        Assert.Same(Data.Configs.BuildingsVisualConfig!.GetBuildingIconWithId(BuildingsVisualConfig.DefaultIconId), sub.Icon);
        // Two null icons would also count as the same, so the fallback must be shown to exist.
        Assert.NotNull(sub.Icon);
    }

    /// <summary>
    /// Without the lock the tap alone decides. With the lock the allow list must name both the card
    /// button and the building tap: either one by itself leaves the card shut, as the third and
    /// fourth rows show.
    /// </summary>
    public static TheoryData<bool, string[], bool, bool> CardPresses => new()
    {
        // tutorial lock, allow list, tap already taken, opens
        { false, Array.Empty<string>(), false, true },
        { false, Array.Empty<string>(), true, false },
        { true, new[] { LockedUiSubPanel.CardButtonId }, false, false },
        { true, new[] { LockedUiSubPanel.BuildingTapId }, false, false },
        { true, new[] { LockedUiSubPanel.CardButtonId, LockedUiSubPanel.BuildingTapId }, false, true },
    };

    [Theory]
    [MemberData(nameof(CardPresses))]
    public void TheCardOpensTheActivationPopupOnlyWhenTheTutorialAndTheTapAllowIt(bool locked, string[] allowed, bool tapTaken, bool opens)
    {
        int farm = Locked("farm", level: 2);
        LockedUiSubPanel sub = LockedPanel(farm).SubPanel!;
        _f.W.Lock.UiButtonsDisabled = locked;
        _f.W.Lock.UiButtonsExcludedFromDisable.AddRange(allowed);
        var other = new object();
        if (tapTaken)
        {
            // A consumer registered by someone else is what makes the tap count as taken.
            _f.Input.AddClickConsumer(other);
        }

        sub.CardButton.InvokeButtonClick();

        ActivateBuildingPopup? popup = _f.Ui.TryGet<ActivateBuildingPopup>(ActivateBuildingPopup.Name);
        Assert.Equal(opens, popup != null);
        if (opens)
        {
            Assert.False(popup!.CanActivate);
            Assert.Equal(farm, popup.BuildingEntity);
            // The test adds no consumer in the rows that open, so the one counted here does not
            // come from its own set-up.
            Assert.Equal(1, _f.Input.GetClickConsumersCount());
        }
    }

    /// <summary>
    /// Makes an enemy building at full health. The maximum of 100 lets tests read the current
    /// health as a percentage, and the produce component is removed because a locked building does
    /// not produce here.
    /// </summary>
    private int Locked(string id, int level)
    {
        int entity = _f.Building(id, owned: false);
        Pools.BuildingProducePool.Del(entity);
        Pools.LevelPool.Add(entity).Level = level;
        ref HealthComponent health = ref Pools.HealthPool.Add(entity);
        health.MaxHealth = new LargeNumber(100);
        health.CurrentHealth = new LargeNumber(100);
        return entity;
    }

    /// <summary>
    /// Shows the panel first and then binds it to the building, which must already have its level
    /// and health.
    /// </summary>
    private LockedBuildingUi LockedPanel(int building)
    {
        var panel = _f.Ui.ShowWorld<LockedBuildingUi>(LockedBuildingUi.PanelName, _f.Ui.RootTransform, Vector3.Zero)!;
        panel.Setup(_f.World, building);
        return panel;
    }

    /// <summary>
    /// Reads the object's own active flag, not that of its parents, so the two looks can be told
    /// apart even if something above them is hidden.
    /// </summary>
    private static bool Active(LockedUiSubPanel sub, string path) => sub.Panel!.Transform.Find(path)!.SceneObject.ActiveSelf;

    private static string Text(LockedUiSubPanel sub, string path) => sub.Panel!.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;
}
