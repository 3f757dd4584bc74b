namespace Client.Scripts.Ui;

/// <summary>Where a subpanel of the main screen hangs.</summary>
public enum MainScreenParent
{
    TopParent = 0,
    BottomParent = 1,
    UnderTopRightParent = 2,

    /// <summary>The <c>Container</c> of the main screen's <c>MainRightBottomSubpanel</c>.</summary>
    RightBottomContainer = 3,
}
