using Client.Scripts.Korvath;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>The weight of a HUD-bonus reward.</summary>
public class HudBonusRewardWeight
{
    public string Id = string.Empty;
    public int Weight;
}

/// <summary>The moment a HUD-bonus reward's cooldown ends.</summary>
public class HudBonusRewardCooldown
{
    public string Id = string.Empty;
    public DateTime DateTime;
}

/// <summary>The price of a HUD-bonus reward.</summary>
public class HudBonusRewardCost
{
    public string Id = string.Empty;
    public int Cost;
}

/// <summary>The way a HUD-bonus reward is paid for.</summary>
public class HudBonusRewardSourceType
{
    public string Id = string.Empty;
    public SourceType SourceType;
}

/// <summary>The reward ids already offered for one way of paying, in offering order (repeats allowed).</summary>
public class HudBonusSourceTypePrevId
{
    public SourceType SourceType;
    public List<string> PrevIds = new();
}
