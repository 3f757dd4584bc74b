/*
 * Keeps a list of timer items in step with the heroes on the field. Init hooks the per-frame timer
 * and the summon event; the first frame adds heroes that are already summoned, and later summons
 * arrive through the event. OnUpdate refreshes the live items at most once per second of the game
 * clock. An item that starts closing moves from _items to _closingItems and leaves that list when
 * its close is raised. DeInit relies on the fields that Init fills.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The hero timers of the main screen's right-bottom container: one item per hero on the field, refreshed once per
/// second of the game clock (time skips and offline catch-up included). A timed-out item greys, closes and goes.
/// </summary>
public sealed class HeroTimersSubpanel : ISubpanelController
{
    private static readonly TimeSpan _updateInterval = TimeSpan.FromSeconds(1);

    private readonly List<HeroTimeSubpanel> _items = new();
    private readonly List<HeroTimeSubpanel> _closingItems = new();
    private readonly List<HeroTimeSubpanel> _updating = new();
    private readonly Action _onUpdate;
    private readonly Action<HeroSummonedEvent> _onHeroSummoned;
    private readonly Action<HeroTimeSubpanel> _onStartClose;
    private readonly Action<HeroTimeSubpanel> _onClose;
    private bool _isFirstUpdate = true;
    private DateTime _lastUpdateTimestamp;
    private Transform _root = null!;
    private bool _listening;
    private GlobalEventDispatcher _events = null!;
    private TimestampService _timestamps = null!;
    private HeroService _heroes = null!;
    private UiManager _ui = null!;

    public HeroTimersSubpanel()
    {
        _onUpdate = OnUpdate;
        _onHeroSummoned = OnHeroSummoned;
        _onStartClose = OnHeroStartCloseAnimation;
        _onClose = OnHeroClose;
    }

    /// <summary>The live timers, in creation order.</summary>
    public IReadOnlyList<HeroTimeSubpanel> Items => _items;

    /// <summary>The timers playing their closing animation.</summary>
    public IReadOnlyList<HeroTimeSubpanel> ClosingItems => _closingItems;

    public void Init(Panel panel)
    {
        _root = panel.Transform;
        _events = Service.Require<GlobalEventDispatcher>(nameof(HeroTimersSubpanel));
        _timestamps = Service.Require<TimestampService>(nameof(HeroTimersSubpanel));
        _heroes = Service.Require<HeroService>(nameof(HeroTimersSubpanel));
        _ui = Service.Require<UiManager>(nameof(HeroTimersSubpanel));
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        _events.AddListener(_onHeroSummoned);
    }

    public void DeInit()
    {
        // The handler comes off before the item's DeInit, so an item that raises its start of
        // closing while it is torn down can't move itself to _closingItems.
        foreach (HeroTimeSubpanel item in _items.ToArray())
        {
            item.OnStartCloseAnimation -= _onStartClose;
            item.DeInit();
        }

        _items.Clear();
        foreach (HeroTimeSubpanel item in _closingItems.ToArray())
        {
            item.OnClose -= _onClose;
            item.DeInit();
        }

        _closingItems.Clear();
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        _events.RemoveListener(_onHeroSummoned);
    }

    private DateTime GameClock() => _timestamps.GetGameTimestamp();

    private void OnUpdate()
    {
        // The container went with its scene without a de-initialisation: the timers go too.
        if (!_root.SceneObject.IsAlive())
        {
            DeInit();
            return;
        }

        // Heroes summoned before Init raised no event this panel could hear, so they are picked up
        // here, once. A hero whose event came between Init and this frame is replaced by AddHero
        // and not listed twice.
        if (_isFirstUpdate)
        {
            _isFirstUpdate = false;
            _lastUpdateTimestamp = GameClock();
            foreach (string heroId in Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>())
            {
                if (_heroes.Summon.IsHeroSummoned(heroId))
                {
                    AddHero(heroId);
                }
            }
        }

        DateTime now = GameClock();
        // With nothing to refresh, the timestamp follows the clock, so idle time doesn't count
        // towards the next interval.
        if (_items.Count == 0)
        {
            _lastUpdateTimestamp = now;
            return;
        }

        if (now - _lastUpdateTimestamp < _updateInterval)
        {
            return;
        }

        // Taking the current time, not the last one plus a second, gives one refresh per gap: a
        // skip of an hour calls UpdateState once per item, and after 1.4 seconds the spare 0.4 is
        // dropped.
        _lastUpdateTimestamp = now;
        _updating.Clear();
        // If UpdateState starts an item's closing, the item leaves _items during the pass; looping
        // over _items itself would then throw, so the loop runs over a copy.
        _updating.AddRange(_items);
        foreach (HeroTimeSubpanel item in _updating)
        {
            item.UpdateState();
        }

        _updating.Clear();
    }

    private void OnHeroSummoned(HeroSummonedEvent e)
    {
        RemoveClosingHero(e.HeroId);
        AddHero(e.HeroId);
    }

    private void RemoveClosingHero(string heroId)
    {
        // Runs from the end because DeInit shortens the list during the loop; the check on i
        // covers a call that takes off more than one entry.
        for (int i = _closingItems.Count - 1; i >= 0; i--)
        {
            if (i < _closingItems.Count && _closingItems[i].HeroId == heroId)
            {
                // De-initialising raises its close, which takes it off the list.
                _closingItems[i].DeInit();
            }
        }
    }

    /// <summary>
    /// Keeps one live item per hero by dropping the old one first, with its handler removed so that
    /// it skips the closing list. The new item goes to the end, so a hero summoned again moves to
    /// last place.
    /// </summary>
    private void AddHero(string heroId)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].HeroId == heroId)
            {
                HeroTimeSubpanel old = _items[i];
                old.OnStartCloseAnimation -= _onStartClose;
                _items.RemoveAt(i);
                old.DeInit();
            }
        }

        HeroTimeSubpanel item = _ui.CreateSubpanel<HeroTimeSubpanel>(Subpanels.HeroTimeSubpanel, _root);
        item.SetHero(heroId);
        item.OnStartCloseAnimation += _onStartClose;
        _items.Add(item);
    }

    private void OnHeroStartCloseAnimation(HeroTimeSubpanel item)
    {
        item.OnStartCloseAnimation -= _onStartClose;
        item.OnClose += _onClose;
        _items.Remove(item);
        _closingItems.Add(item);
    }

    private void OnHeroClose(HeroTimeSubpanel item)
    {
        item.OnClose -= _onClose;
        _closingItems.Remove(item);
    }
}
