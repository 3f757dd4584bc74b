namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A restriction that one of the first battle's tutorials leaves in place for the rest of the battle (also when it is
/// replayed at set-up), and the tutorials that lift it when they run or are replayed after it.
/// </summary>
/// <param name="LiftedInTheSameBattle">
/// False for a restriction that may last the whole battle: nothing on its level needs what it holds.
/// </param>
public sealed record LingeringRestriction(string LeftBy, string What, IReadOnlyList<string> LiftedBy, bool LiftedInTheSameBattle = true);

/// <summary>
/// The chain of the first battle: what each tutorial leaves behind and which later tutorial lifts it. A level that
/// lists a tutorial of the chain without one of its lifters after it leaves its battle stuck (no production, no
/// portal, no camera drag, locked tiles or nothing draggable); the content check reports such a list.
/// </summary>
public static class FirstBattleChain
{
    public static IReadOnlyList<LingeringRestriction> Restrictions { get; } =
    [
        new(TutorialSystem.BuyUnitTutorial, "the tents without production", [TutorialSystem.UpgradeTentTutorial]),
        new(TutorialSystem.BuyUnitTutorial, "the portal off", [TutorialSystem.PortalTutorial]),
        new(TutorialSystem.BuyUnitTutorial, "the camera drag off", [TutorialSystem.NextChunkTutorial]),

        // The library opens on a later level, whose library tutorial lifts the lock; the lock ends with the battle.
        new(TutorialSystem.BuyUnitTutorial, "the library button off", [TutorialSystem.LibraryUpgradeTutorial], LiftedInTheSameBattle: false),

        // The merge tutorial releases every tutorial tile lock too.
        new(TutorialSystem.MoveUnitTutorial, "every tile but three locked", [TutorialSystem.BuySecondUnitTutorial, TutorialSystem.MergeTutorial]),
        new(TutorialSystem.MoveUnitTutorial, "nothing draggable", [TutorialSystem.MergeTutorial]),
        new(TutorialSystem.CollectGoldTutorial, "nothing draggable", [TutorialSystem.MergeTutorial]),
    ];

    /// <summary>
    /// For a level's tutorial list, in list order: every restriction a listed tutorial leaves that no tutorial later
    /// in the list lifts, as a sentence naming both.
    /// </summary>
    public static IEnumerable<string> UnliftedRestrictions(IReadOnlyList<string> tutorials)
    {
        ArgumentNullException.ThrowIfNull(tutorials);
        for (int i = 0; i < tutorials.Count; i++)
        {
            foreach (LingeringRestriction restriction in Restrictions)
            {
                if (!restriction.LiftedInTheSameBattle || !string.Equals(restriction.LeftBy, tutorials[i], StringComparison.Ordinal) || LiftedAfter(tutorials, i, restriction))
                {
                    continue;
                }

                yield return "\"" + restriction.LeftBy + "\" leaves " + restriction.What + ", and no later tutorial of the list lifts it ("
                    + string.Join(" or ", restriction.LiftedBy) + ")";
            }
        }
    }

    private static bool LiftedAfter(IReadOnlyList<string> tutorials, int index, LingeringRestriction restriction)
    {
        for (int j = index + 1; j < tutorials.Count; j++)
        {
            for (int k = 0; k < restriction.LiftedBy.Count; k++)
            {
                if (string.Equals(restriction.LiftedBy[k], tutorials[j], StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
