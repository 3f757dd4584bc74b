using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Screens.HudBonus;

/// <summary>
/// The HUD bonus in the booted game over the shipped tables, at level 5 with the tutorial off: the start rules, the
/// button on the main screen and the popup it opens, pressed through real clicks.
/// </summary>
[Collection("Runtime")]
public class HudBonusGameTests
{
    private sealed class Game : IDisposable
    {
        public Game()
        {
            World = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 5, tutorials: TutorialsAtBoot.Off);
            Data.Debug.DisableTutorial.Value = true;
            Battle = battle.World!;
            Button = MainScreen.TryGetShown()!.TryGetSubpanel<HudBonusButton>()!;
            Bonus = Service.HudBonusService!;
        }

        public Foundation.Startup.StartupWorld World { get; }

        public EcsWorld Battle { get; }

        public HudBonusButton Button { get; }

        public HudBonusService Bonus { get; }

        public static DateTime Now => Data.Battle.Time.CurrSimulationTimestamp;

        public static UiManager Ui => Service.UiManager!;

        /// <summary>Moves the level's start back so that the start cooldown has passed.</summary>
        public static void PassStartCooldown() =>
            Data.Battle.StartLevelDateTime.Value = Now.AddSeconds(-(Data.Configs.HudBonusConfig!.ConfigData!.StartCooldownSeconds + 1));

        public bool WaitForButton(int frames = 120) => World.RunUntil(() => Button.IsShown, frames);

        // The debug switch lives in the player's store, which outlasts the booted game: it is put back.
        public void Dispose()
        {
            Data.Debug.DisableTutorial.Value = false;
            World.Dispose();
        }
    }

    [Fact]
    public void No_bonus_starts_inside_the_start_cooldown_or_behind_a_live_portal_bonus_and_one_starts_once_both_are_gone()
    {
        using var game = new Game();
        game.World.RunFrames(30);
        Assert.False(game.Bonus.ExistCurrentBonus());

        Game.PassStartCooldown();
        int portal = game.Battle.NewEntity();
        Data.Battle.Pools.HudBonusRewardPool.Add(portal).Id = "gold_free";
        Data.Battle.Pools.PortalBonusRewardPool.Add(portal);
        game.World.RunFrames(30);
        Assert.False(game.Bonus.ExistCurrentBonus());

        Data.Battle.Pools.HudBonusRewardPool.Get(portal).Refused = true;
        Assert.True(game.WaitForButton(), "no bonus came after the portal bonus ended");
        int entity = game.Bonus.TryGetCurrentHudBonusRewardEntity();
        HudBonusRewardComponent bonus = Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        Assert.Equal(Data.Configs.HudBonusConfig!.ConfigData!.DurationSeconds, (int)(bonus.FinishBonusDateTime - bonus.StartBonusDateTime).TotalSeconds);
        Assert.Equal(1f, game.Button.Progress, 2);
        Assert.False(game.Button.IsHighlighted);
        BootedGame.AssertOnlyKnownErrors(game.World);
    }

    [Fact]
    public void The_button_glows_in_the_last_seconds_and_hides_when_the_bonus_expires()
    {
        using var game = new Game();
        Game.PassStartCooldown();
        Assert.True(game.WaitForButton());
        int entity = game.Bonus.TryGetCurrentHudBonusRewardEntity();
        Data.Battle.Pools.HudBonusRewardPool.Get(entity).FinishBonusDateTime = Game.Now.AddSeconds(Data.Configs.HudBonusConfig!.ConfigData!.EffectDurationSeconds - 0.5);
        game.World.RunFrames(2);
        Assert.True(game.Button.IsShown);
        Assert.True(game.Button.IsHighlighted);

        Data.Battle.Pools.HudBonusRewardPool.Get(entity).FinishBonusDateTime = Game.Now.AddSeconds(-0.01);
        Assert.True(game.World.RunUntil(() => !game.Button.IsShown, 5), "the button stayed after the bonus expired");
        Assert.False(game.Bonus.ExistCurrentBonus());
        Assert.Contains("hud_bonus_expired", game.World.Sink.Calls.Select(c => c.Args.Length > 0 ? c.Args[0] as string : null));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void A_dragged_finger_over_the_button_fades_it_and_lets_touches_through_unless_the_button_just_appeared(int unitIgnoreSeconds, bool faded)
    {
        using var game = new Game();
        Data.Configs.HudBonusConfig!.ConfigData!.UnitIgnoreSeconds = unitIgnoreSeconds;
        Game.PassStartCooldown();
        Assert.True(game.WaitForButton());
        Data.Battle.Pools.DragStartPool.Add(game.Battle.NewEntity());
        Data.Meta.HudBonusMeta.ButtonScreenRect = new Halvorn.Engine.Rect(0, 0, 10_000, 10_000);

        // A touch entity lives one frame: it is made again before every frame.
        for (int i = 0; i < 5; i++)
        {
            Data.Battle.Pools.DragTouchPool.Add(game.Battle.NewEntity()).ScreenPosition = new System.Numerics.Vector3(5, 5, 0);
            game.World.RunFrames(1);
        }

        Assert.True(Data.Meta.HudBonusMeta.IsFade);
        Assert.Equal(faded, game.Button.IsFaded);
        Graphic card = game.Button.Panel.Transform.Find("Animator/PopupButton")!.SceneObject.GetComponent<Graphic>()!;
        Assert.Equal(!faded, card.RaycastTarget);

        // The finger leaves: the button comes back to full strength.
        game.World.RunFrames(2);
        Assert.False(game.Button.IsFaded);
        Assert.True(card.RaycastTarget);
    }

    [Fact]
    public void A_free_gold_bonus_opens_its_popup_and_its_price_flies_the_gold_before_the_popup_closes_as_accepted()
    {
        using var game = new Game();
        Game.PassStartCooldown();
        Assert.True(game.WaitForButton());
        Assert.Equal(RewardType.Gold, game.Button.ShownIcon);
        int entity = game.Bonus.TryGetCurrentHudBonusRewardEntity();
        LargeNumber value = Data.Battle.Pools.HudBonusRewardPool.Get(entity).Value;
        Assert.Equal(value.ToString(), game.Button.Title);

        game.World.Driver.Click(game.Button.Panel.Transform, "Animator/PopupButton");
        var popup = Game.Ui.TryGet<HudBonusPopup>(Panels.HudBonusPopup);
        Assert.NotNull(popup);
        Assert.False(game.Button.IsShown);
        Assert.Equal(RewardType.Gold, popup.ShownBlock);
        Assert.False(popup.IsAdsBlockShown);
        Assert.Equal(Client.Scripts.Korvath.Localisation.Locale.GetLocalisedString("UI.HudBonus.PopUpFree.Text"), popup.Description);
        game.World.RunFrames(30);

        LargeNumber before = Data.Battle.Empty.MoneyCount.Value;
        RectTransform price = (RectTransform)popup.Prices!.PriceButton!.Panel.Transform;
        game.World.Driver.Click((RectTransform)price.Find("ButtonObj")! ?? price);
        Assert.Equal(before, Data.Battle.Empty.MoneyCount.Value);
        Assert.True(game.World.RunUntil(() => !Game.Ui.IsShown(Panels.HudBonusPopup), 300), "the popup never closed");
        Assert.Equal(before + value, Data.Battle.Empty.MoneyCount.Value);
        game.World.RunFrames(2);
        Assert.False(game.Bonus.ExistCurrentBonus());
        Assert.Contains("hud_bonus_purchased", game.World.Sink.Calls.Select(c => c.Args.Length > 0 ? c.Args[0] as string : null));
        BootedGame.AssertOnlyKnownErrors(game.World);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(2, true)]
    public void A_tutorial_message_hides_the_bonus_or_ends_it_near_its_end_and_the_hidden_one_returns_with_its_full_window(int secondsLeft, bool ended)
    {
        using var game = new Game();
        Game.PassStartCooldown();
        Assert.True(game.WaitForButton());
        int entity = game.Bonus.TryGetCurrentHudBonusRewardEntity();
        ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        bonus.StartBonusDateTime = Game.Now.AddSeconds(-25);
        bonus.FinishBonusDateTime = Game.Now.AddSeconds(secondsLeft);
        TimeSpan window = bonus.FinishBonusDateTime - bonus.StartBonusDateTime;

        Game.Ui.Show("TutorialMessage");
        game.World.RunFrames(3);
        Assert.Equal(!ended, Data.Meta.HudBonusMeta.IsTutorPause);
        Assert.False(game.Button.IsShown);
        Assert.Equal(!ended, game.Bonus.ExistCurrentBonus());
        if (ended)
        {
            return;
        }

        Game.Ui.Hide("TutorialMessage");
        game.World.RunFrames(2);
        Assert.False(Data.Meta.HudBonusMeta.IsTutorPause);
        Assert.True(Data.Battle.Pools.DelayedPool.Has(entity));
        Assert.False(game.Button.IsShown);

        // The tutorial pause is over: the same bonus comes back with a fresh, full window.
        Data.Meta.HudBonusMeta.NextAvailableBonusDateTime.Value = Game.Now;
        Assert.True(game.WaitForButton(10));
        Assert.Equal(entity, game.Bonus.TryGetCurrentHudBonusRewardEntity());
        HudBonusRewardComponent resumed = Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        Assert.Equal(window, resumed.FinishBonusDateTime - resumed.StartBonusDateTime);
        Assert.Equal(1f, game.Button.Progress, 2);
    }
}
