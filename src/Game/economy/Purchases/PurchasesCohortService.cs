using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.Purchases;

/// <summary>
/// The player's spend cohort: the first configured group holding the median value of the purchases inside the
/// payment window. Recomputed at level start and on every history change; a change against the stored cohort is
/// reported to analytics one frame later.
/// </summary>
public sealed class PurchasesCohortService : IService
{
    public const int DefaultCohort = 0;

    private PurchasesHistoryService _history = null!;
    private int _cohort;

    /// <summary>The current level's cohort.</summary>
    public static int CurrentCohort => Service.Get<PurchasesCohortService>().Cohort;

    public static bool IsEnabled => Data.Configs.CohortSettings?.Data.Enabled == 1;

    /// <summary>The computed cohort, or the debug menu's forced one.</summary>
    public int Cohort => Data.IsCreated && Data.Debug.IsForceCohort ? Data.Debug.ForceCohort : _cohort;

    public void Init()
    {
        _history = Service.Require<PurchasesHistoryService>(nameof(PurchasesCohortService));
        if (!IsEnabled)
        {
            _cohort = DefaultCohort;
            return;
        }

        _history.HistoryChanged += OnHistoryChanged;
        UpdateCohort(isInit: true);
    }

    public void DeInit()
    {
        _history.HistoryChanged -= OnHistoryChanged;
    }

    private void OnHistoryChanged() => UpdateCohort(isInit: false);

    public void UpdateCohort(bool isInit)
    {
        CohortSettingsData settings = Data.Configs.CohortSettings!.Data;
        float median = Median(_history.GetHistorySliceByDays(settings.PaymentDays));
        foreach (CohortGroupData group in settings.Groups)
        {
            if (group.Min <= median && median < group.Max)
            {
                SetCohort(group.Index, isInit);
                return;
            }
        }

        // A median outside every group: the default for this level, the stored cohort and the reports untouched.
        _cohort = DefaultCohort;
    }

    /// <summary>0 for none; the middle value, or the mean of the two middle ones.</summary>
    public static float Median(List<float> values)
    {
        if (values.Count == 0)
        {
            return 0f;
        }

        var sorted = new List<float>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2f;
    }

    private void SetCohort(int newCohort, bool isInit)
    {
        _cohort = newCohort;
        int stored = Data.Meta.Purchases.Cohort.Value;
        if (newCohort == stored)
        {
            return;
        }

        Data.Meta.Purchases.Cohort.Value = newCohort;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Delay.AddListener(() => Service.Get<AnalyticsService>().SendCohortChanged(stored, newCohort, isIap: !isInit), 0f);
        }
    }
}
