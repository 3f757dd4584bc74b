namespace Client.Scripts.Ui;

/// <summary>
/// What the interface binds need from parts of the game that are not built yet: the battle's button lock of the
/// tutorial. Each member names the place it becomes; the owners assign theirs at start-up, and
/// the binds need no change.
/// </summary>
/// <remarks>Main thread only. Tests assign them and call <see cref="Reset"/> afterwards.</remarks>
public static class UiSeams
{
    /// <summary>
    /// True while the tutorial locks the interface and the button id is not on the allow list:
    /// <c>Data.Battle.UiButtons</c> (<c>UiButtonsDisabled</c> and <c>UiButtonsExcludedFromDisable</c>).
    /// </summary>
    public static Func<string, bool> IsButtonBlocked { get; set; } = DefaultIsButtonBlocked;

    public static void Reset()
    {
        IsButtonBlocked = DefaultIsButtonBlocked;
    }

    private static bool DefaultIsButtonBlocked(string buttonId) => false;
}
