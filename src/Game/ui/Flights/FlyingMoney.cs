using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// A burst of reward icons flying from where a reward came from into a counter of the resource bar. Each icon is
/// taken from the object pool, scattered around the start point, flown to the target while it changes scale and
/// wobbles, and parked again when it lands. The flight credits nothing: callers change the balances themselves.
/// </summary>
/// <remarks>
/// <para>A popup initialising, the bank, library, chest or fortune-wheel screen opening, or the battle ending stops
/// the flight at once (<see cref="Destroy"/>); a flight from a field point also stops when the heroes screen opens.
/// A stopped flight never runs its first-landing callback.</para>
/// <para>Timing and look are read from <see cref="AnimationsConfig"/> at each use. Main thread only: everything runs
/// in tween callbacks and event handlers.</para>
/// </remarks>
public sealed class FlyingMoney
{
    /// <summary>The idle state a coin keeps spinning in while it flies.</summary>
    public const string CoinIdleState = "Coin_Idle_anim_anim";

    private readonly int _coinIdleAnimHash;
    private readonly List<Sequence> _activeSequences = new();
    private readonly List<FlyingRewardPoolItem> _flyObjects = new();
    private readonly bool _fromFieldPoint;
    private Vector3 _from;
    private Vector3 _to;
    private string _poolItem = string.Empty;
    private string _soundOnSpawn = string.Empty;
    private float _animatorNormalizedTime;
    private float _fromZOffset;
    private Action? _firstFinished;
    private Action? _ended;
    private bool _listening;

    /// <summary>A flight from a point of the 3D field (plus <paramref name="offset"/>) to a counter's world position.</summary>
    public FlyingMoney(string poolItem, Vector3 from, Vector3 to, float animatorNormalizedTime, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(poolItem);
        _coinIdleAnimHash = Animator.StringToHash(CoinIdleState);
        _fromFieldPoint = true;
        PoolItem = poolItem;
        From = from;
        To = to;
        AnimatorNormalizedTime = animatorNormalizedTime;
        Offset = offset;

        Transform? root = Root;
        Camera? camera = Data.IsCreated ? Data.Battle.Empty.MainCamera : null;
        camera ??= Camera.Main;
        Vector3 viewport = camera != null ? camera.WorldToViewportPoint(from + offset) : new Vector3(0.5f, 0.5f, 0f);
        Vector2 size = (root as RectTransform)?.Rect.Size ?? Vector2.Zero;
        _from = new Vector3((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y, 0f);
        _to = root != null ? root.InverseTransformPoint(to) : to;
        SetItem(poolItem);
        _animatorNormalizedTime = animatorNormalizedTime;
        Listen();
    }

    /// <summary>A flight from the centre of an interface element to a transform.</summary>
    public FlyingMoney(string poolItem, RectTransform from, Transform to, float fromZOffset, float toZOffset)
        : this(poolItem, CentreOf(from), (to ?? throw new ArgumentNullException(nameof(to))).Position, fromZOffset, toZOffset)
    {
    }

    /// <summary>A flight from a world point of the interface to a counter's world position.</summary>
    public FlyingMoney(string poolItem, Vector3 worldCenter, Vector3 to, float fromZOffset, float toZOffset)
    {
        ArgumentNullException.ThrowIfNull(poolItem);
        _coinIdleAnimHash = Animator.StringToHash(CoinIdleState);
        PoolItem = poolItem;
        From = worldCenter;
        To = to;

        Transform? root = Root;
        _from = (root != null ? root.InverseTransformPoint(worldCenter) : worldCenter) + new Vector3(0f, 0f, fromZOffset);
        _fromZOffset = fromZOffset;
        _to = (root != null ? root.InverseTransformPoint(to) : to) + new Vector3(0f, 0f, toZOffset);
        SetItem(poolItem);
        Listen();
    }

    /// <summary>Raised when a flight starts; tests watch it.</summary>
    internal static event Action<FlyingMoney>? Started;

    /// <summary>Drops the listeners of <see cref="Started"/> (a new engine runtime in the same process, as tests make).</summary>
    internal static void ForgetListeners() => Started = null;

    /// <summary>The object pool's item type of the icons.</summary>
    public string PoolItem { get; }

    /// <summary>The start point as given (a field point or a world point of the interface).</summary>
    public Vector3 From { get; }

    /// <summary>The target's world position as given.</summary>
    public Vector3 To { get; }

    /// <summary>The animation phase the icons start at.</summary>
    public float AnimatorNormalizedTime { get; }

    public Vector3 Offset { get; }

    /// <summary>True for a flight set up from a field point (it also stops when the heroes screen opens).</summary>
    public bool IsFromFieldPoint => _fromFieldPoint;

    /// <summary>The start point in the interface root's local space.</summary>
    public Vector3 LocalFrom => _from;

    /// <summary>The target point in the interface root's local space.</summary>
    public Vector3 LocalTo => _to;

    /// <summary>The pick-up sound played per icon; empty for none.</summary>
    public string SoundOnSpawn => _soundOnSpawn;

    /// <summary>The icons taken from the pool and not yet parked again.</summary>
    public int FlyingCount => _flyObjects.Count;

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed { get; private set; }

    private static AnimationsConfig Config => (Data.IsCreated ? Data.Configs.AnimationsConfig : null) ?? DefaultConfig;

    private static AnimationsConfig DefaultConfig { get; } = new();

    private static Transform? Root => Service.Get<UiManager>().RootTransform;

    /// <summary>The pick-up sound of a pool item type: coins, gems and hammers have one, anything else none.</summary>
    public static string SoundFor(string poolItem) => poolItem switch
    {
        "EnemyReward" => Sounds.PickUpCoin,
        "CrystalReward" => Sounds.PickUpGem,
        "HammerReward" => Sounds.PickUpHammer,
        _ => string.Empty,
    };

    /// <summary>
    /// Starts the flight; <paramref name="callback"/> runs when the first icon lands. <paramref name="ended"/> runs
    /// exactly once, at the first landing or when the flight is destroyed before it: grants that hang on a flight
    /// use it, so a screen opening over the flight cannot lose them. A flight without icons (count 0) ends at once,
    /// without its callback.
    /// </summary>
    public void StartFly(Action? callback, Action? ended = null)
    {
        _firstFinished = callback;
        _ended = ended;
        Started?.Invoke(this);
        if (IsDestroyed)
        {
            RunEnded();
            return;
        }

        int count = Config.FlyingMoneyCoinsCount;
        if (count <= 0)
        {
            RunEnded();
            return;
        }

        float spawnDelay = Config.FlyingMoneySpawnDelay;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            Sequence spawn = Tweens.Sequence();
            spawn.AppendInterval(spawnDelay * i).AppendCallback(() => Spawn(index));
            _activeSequences.Add(spawn);
        }

        if (_soundOnSpawn.Length > 0)
        {
            // Not tracked: the pick-up sounds play out even when the icons vanish.
            string sound = _soundOnSpawn;
            float soundDelay = Config.FlyingMoneySoundDelay;
            Sequence sounds = Tweens.Sequence();
            for (int i = 0; i < count; i++)
            {
                sounds.AppendCallback(() => Service.TryGet<AudioManager>()?.Play(sound)).AppendInterval(soundDelay);
            }
        }
    }

    /// <summary>
    /// Stops the flight: icons not spawned yet never appear, flying ones are parked at once, and no landing (so no
    /// first-landing callback) runs. Safe to call again.
    /// </summary>
    public void Destroy()
    {
        IsDestroyed = true;
        StopListening();
        Sequence[] sequences = _activeSequences.ToArray();
        _activeSequences.Clear();
        foreach (Sequence sequence in sequences)
        {
            sequence.OnComplete(null);
            sequence.Complete(withCallbacks: false);
        }

        FlyingRewardPoolItem[] icons = _flyObjects.ToArray();
        _flyObjects.Clear();
        foreach (FlyingRewardPoolItem icon in icons)
        {
            Park(icon);
        }

        RunEnded();
    }

    private static Vector3 CentreOf(RectTransform from)
    {
        ArgumentNullException.ThrowIfNull(from);
        Span<Vector3> corners = stackalloc Vector3[4];
        from.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static void Park(FlyingRewardPoolItem icon)
    {
        if (icon.IsDestroyed)
        {
            return;
        }

        Tweens.Kill(icon.Transform);
        Transform? child = icon.ChildTransform;
        if (child != null)
        {
            Tweens.Kill(child);
        }

        icon.ReturnToPool();
    }

    private void SetItem(string poolItem)
    {
        _poolItem = poolItem;
        _soundOnSpawn = SoundFor(poolItem);
    }

    private void Spawn(int index)
    {
        Transform? root = Root;
        if (IsDestroyed || root == null)
        {
            return;
        }

        SceneObject? obj;
        try
        {
            obj = Service.Pool.SpawnObject(_poolItem, root);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
        {
            ErrorLog.Write("FlyingMoney: no icon of \"" + _poolItem + "\" can fly: " + e.Message);
            Destroy();
            return;
        }

        FlyingRewardPoolItem? icon = obj?.GetComponent<FlyingRewardPoolItem>();
        if (obj == null || icon == null)
        {
            ErrorLog.Write("FlyingMoney: the pool gave no flying icon for \"" + _poolItem + "\"");
            obj?.GetComponent<Client.Scripts.Tools.ObjectPool.IPoolItem>()?.ReturnToPool();
            Destroy();
            return;
        }

        _flyObjects.Add(icon);
        Transform t = icon.Transform;
        t.LocalPosition = new Vector3(_from.X, _from.Y, _fromZOffset);
        float rootScale = root.LocalScale.X;
        float startScale = rootScale != 0f ? 1f / rootScale : 1f;
        t.LocalScale = new Vector3(startScale);

        // A coin lifted from the field keeps spinning in the phase it had there.
        Animator? animator = obj.GetComponentInChildren<Animator>();
        if (animator != null && animator.HasState(0, _coinIdleAnimHash))
        {
            animator.Play(_coinIdleAnimHash, 0, _animatorNormalizedTime);
        }

        Vector2 random = Halvorn.Engine.Runtime.Current?.Random.InsideUnitCircle() ?? Vector2.Zero;
        var wobble = new Vector3(random.X, random.Y, 0f);
        AnimationsConfig config = Config;
        var flight = new IconFlight(index, icon, startScale, wobble);
        flight.Scatter = Tweens.Sequence();
        flight.Scatter.Append(Tweens.Move(t, t.Position + wobble * config.FlyingMoneySpawnRadius, config.FlyingMoneySpawnMoveTime).SetLink(obj))
            .SetLink(obj)
            .OnComplete(() => Fly(flight));
        _activeSequences.Add(flight.Scatter);
    }

    private void Fly(IconFlight flight)
    {
        if (IsDestroyed)
        {
            return;
        }

        AnimationsConfig config = Config;
        float total = config.FlyingMoneyTotalDuration;
        float moveWait = total * config.FlyingMoneyDelayAndFlyTime;
        float scaleWait = total * config.FlyingMoneyScaleTime;
        Transform t = flight.Icon.Transform;
        SceneObject link = flight.Icon.SceneObject;

        flight.Move = Tweens.Sequence();
        flight.Move.AppendInterval(moveWait)
            .Append(Tweens.LocalMove(t, _to, total - moveWait).SetEase(Ease.InSine).SetLink(link))
            .SetLink(link)
            .OnComplete(() => Land(flight));

        flight.Scale = Tweens.Sequence();
        flight.Scale.AppendInterval(scaleWait)
            .Append(Tweens.Scale(t, config.FlyingMoneyTargetScale * flight.StartScale, total - scaleWait).SetEase(Ease.InOutSine).SetLink(link))
            .SetLink(link);

        flight.Wobble = Tweens.Sequence();
        Transform? child = flight.Icon.ChildTransform;
        AnimationCurve? curve = config.FlyingMoneyChildCurve;
        Vector3 wobble = flight.WobbleVector;
        flight.Wobble.Append(Tweens.Float(0f, 1f, total, value =>
            {
                if (child != null)
                {
                    child.LocalPosition = wobble * (curve?.Evaluate(value) ?? 0f);
                }
            }).SetEase(Ease.Linear).SetLink(link))
            .SetLink(link);

        _activeSequences.Add(flight.Move);
        _activeSequences.Add(flight.Scale);
        _activeSequences.Add(flight.Wobble);
    }

    private void Land(IconFlight flight)
    {
        _activeSequences.Remove(flight.Scatter!);
        _activeSequences.Remove(flight.Move!);
        _activeSequences.Remove(flight.Scale!);
        _activeSequences.Remove(flight.Wobble!);
        flight.Scale?.Kill();
        flight.Wobble?.Kill();
        _flyObjects.Remove(flight.Icon);
        Park(flight.Icon);
        if (flight.Index == 0)
        {
            Action? firstFinished = _firstFinished;
            _firstFinished = null;
            firstFinished?.Invoke();
            RunEnded();
        }
    }

    private void RunEnded()
    {
        Action? ended = _ended;
        _ended = null;
        ended?.Invoke();
    }

    private void Listen()
    {
        GlobalEventDispatcher events = Service.GlobalEvent;

        _listening = true;
        events.AddListener<LibraryScreenShownEvent>(OnLibraryShown);
        events.AddListener<ChestScreenShown>(OnChestShown);
        events.AddListener<BankScreenShownEvent>(OnBankShown);
        events.AddListener<PopupInitialized>(OnPopupInitialized);
        events.AddListener<FortuneWheelScreenShown>(OnFortuneWheelShown);
        events.AddListener<BattleFinishedEvent>(OnBattleFinished);
        if (_fromFieldPoint)
        {
            events.AddListener<HeroesScreenShown>(OnHeroesShown);
        }
    }

    private void StopListening()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        GlobalEventDispatcher events = Service.GlobalEvent;

        events.RemoveListener<LibraryScreenShownEvent>(OnLibraryShown);
        events.RemoveListener<ChestScreenShown>(OnChestShown);
        events.RemoveListener<BankScreenShownEvent>(OnBankShown);
        events.RemoveListener<PopupInitialized>(OnPopupInitialized);
        events.RemoveListener<FortuneWheelScreenShown>(OnFortuneWheelShown);
        events.RemoveListener<BattleFinishedEvent>(OnBattleFinished);
        if (_fromFieldPoint)
        {
            events.RemoveListener<HeroesScreenShown>(OnHeroesShown);
        }
    }

    private void OnLibraryShown(LibraryScreenShownEvent e) => Destroy();

    private void OnChestShown(ChestScreenShown e) => Destroy();

    private void OnBankShown(BankScreenShownEvent e) => Destroy();

    private void OnPopupInitialized(PopupInitialized e) => Destroy();

    private void OnFortuneWheelShown(FortuneWheelScreenShown e) => Destroy();

    private void OnBattleFinished(BattleFinishedEvent e) => Destroy();

    private void OnHeroesShown(HeroesScreenShown e) => Destroy();

    /// <summary>One icon's flight: its index, the icon, its start scale, its wobble and its four tracked sequences.</summary>
    private sealed class IconFlight
    {
        public IconFlight(int index, FlyingRewardPoolItem icon, float startScale, Vector3 wobble)
        {
            Index = index;
            Icon = icon;
            StartScale = startScale;
            WobbleVector = wobble;
        }

        public int Index { get; }

        public FlyingRewardPoolItem Icon { get; }

        public float StartScale { get; }

        public Vector3 WobbleVector { get; }

        public Sequence? Scatter { get; set; }

        public Sequence? Move { get; set; }

        public Sequence? Scale { get; set; }

        public Sequence? Wobble { get; set; }
    }
}
