/*
 * Lists up to two shortages, hammers and card copies, in a row of slots joined by plus signs. The
 * constructor only stores the needs; Init binds the slots and then compares those needs with the
 * stock in Data.Meta, once. Later stock changes do not reach the list, so a new plate is needed to
 * show them.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The list of what is missing on the not-enough-resources popup: hammers first, then copies.</summary>
public sealed class NotEnoughResourcesPopupRewardsPlate
{
    private const int _rewardsCount = 3;

    private readonly string _cardId;
    private readonly LargeNumber _hammersNeed;
    private readonly int _cardsNeed;
    private readonly SceneObjectBind[] _rewardObjects = new SceneObjectBind[_rewardsCount];
    private readonly SceneObjectBind[] _plusObjects = new SceneObjectBind[_rewardsCount - 1];
    private readonly NotEnoughResourcesPopupPlateItem[] _rewardPanels = new NotEnoughResourcesPopupPlateItem[_rewardsCount];

    public NotEnoughResourcesPopupRewardsPlate(string cardId, LargeNumber hammersNeed, int cardsNeed)
    {
        _cardId = cardId;
        _hammersNeed = hammersNeed;
        _cardsNeed = cardsNeed;
    }

    public IReadOnlyList<NotEnoughResourcesPopupPlateItem> Items => _rewardPanels;

    /// <summary>
    /// Reads the bound object, so Init must have run; the index is zero-based, and index 0 is the
    /// object named "Reward_1".
    /// </summary>
    public bool IsSlotShown(int index) => _rewardObjects[index].SceneObject.ActiveSelf;

    public bool IsPlusShown(int index) => _plusObjects[index].SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        for (int i = 0; i < _rewardsCount; i++)
        {
            _rewardObjects[i] = panel.Bind<SceneObjectBind>("Reward_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            _rewardPanels[i] = new NotEnoughResourcesPopupPlateItem();
            _rewardPanels[i].Init(panel.Bind<SubpanelBind>("Reward_" + (i + 1).ToString(CultureInfo.InvariantCulture)).Panel);
        }

        for (int i = 0; i < _rewardsCount - 1; i++)
        {
            _plusObjects[i] = panel.Bind<SceneObjectBind>("Plus_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        SetupRewards();
    }

    private void SetupRewards()
    {
        // Both counts are read once, so the choice of slots and the amounts written in them come
        // from the same numbers.
        LargeNumber hammers = Data.Meta.HammersCount.Value;
        int cards = Data.Meta.Cards.GetCardsCount(_cardId);
        bool hammersMissing = hammers < _hammersNeed;
        bool cardsMissing = cards < _cardsNeed;
        int n = (hammersMissing ? 1 : 0) + (cardsMissing ? 1 : 0);
        for (int k = 0; k < _rewardsCount; k++)
        {
            // Unused slots are switched off explicitly, so whatever state the panel had before
            // does not show through. With one shortage only slot 0 stays on.
            _rewardObjects[k].SceneObject.SetActive(k < n);
            if (k >= 1)
            {
                _plusObjects[k - 1].SceneObject.SetActive(k < n);
            }
        }

        int slot = 0;
        if (hammersMissing)
        {
            // The increment moves the copies one slot to the right only when hammers are listed,
            // which agrees with the count that switched the slots on.
            _rewardPanels[slot++].SetupHammers(_hammersNeed - hammers);
        }

        if (cardsMissing)
        {
            _rewardPanels[slot].SetupCards(_cardsNeed - cards);
        }
    }
}
