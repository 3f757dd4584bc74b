namespace Client.Scripts.Korvath.Components;

/// <summary>A reward bundle: card counts by id, perk ids, gold, hammers and the chest's visual id.</summary>
public sealed class RewardData
{
    public Dictionary<string, int> Cards = new();
    public List<string> Perks = new();

    /// <summary>Gold.</summary>
    public LargeNumber Soft = LargeNumber.Zero;
    public LargeNumber Hammer = LargeNumber.Zero;
    public string? ChestVisualId;

    /// <summary>
    /// The sum of two bundles: a's perks (repeats kept) then b's perks not yet listed, card counts added by id, gold
    /// and hammers added; no chest visual.
    /// </summary>
    public static RewardData operator +(RewardData a, RewardData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var sum = new RewardData
        {
            Perks = new List<string>(a.Perks),
            Cards = new Dictionary<string, int>(a.Cards),
            Soft = a.Soft + b.Soft,
            Hammer = a.Hammer + b.Hammer,
        };

        foreach (string perk in b.Perks)
        {
            if (!sum.Perks.Contains(perk))
            {
                sum.Perks.Add(perk);
            }
        }

        foreach (KeyValuePair<string, int> card in b.Cards)
        {
            sum.Cards[card.Key] = sum.Cards.TryGetValue(card.Key, out int count) ? count + card.Value : card.Value;
        }

        return sum;
    }
}
