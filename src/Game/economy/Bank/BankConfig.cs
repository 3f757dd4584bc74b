using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The bank's rows ("bank_config", simple mapping): time skippers, crystal packs, chests and hammer packs, and the
/// crystal prices of missing cards and hammers; with it the bank icons asset "Configs/BankIconsConfig". The first
/// chest row is the free chest whose pools drive the free chest sequence.
/// </summary>
public sealed class BankConfig
{
    public const string Key = "bank_config";
    public const string IconsPath = "Configs/BankIconsConfig";

    public BankConfig()
        : this(RemoteConfigWrapper.BankConfig)
    {
    }

    public BankConfig(string? json)
    {
        if (ConfigJson.TryReadSimple(json, nameof(BankConfig), Key, out BankConfigData? data))
        {
            HasData = true;
            Data = Normalised(data!);
        }

        BankIconsConfig? icons = Runtime.Current == null ? null : Resources.Load<BankIconsConfig>(IconsPath);
        if (DataStorage.Configs.IsLoaded(icons, IconsPath, "BankConfig"))
        {
            Icons = icons;
        }
    }

    /// <summary>True when the text was read.</summary>
    public bool HasData { get; }

    public BankConfigData Data { get; } = new();

    public BankTimeSkipper[] TimeSkippers => Data.TimeSkippers!;

    public BankCrystalsInappData[] Crystals => Data.Crystals!;

    public BankChestsData[] Chests => Data.Chests!;

    public BankHammersData[] Hammers => Data.Hammers!;

    /// <summary>The free chest's row (the first chest row), or null without chest rows.</summary>
    public BankChestsData? FreeChest => Data.Chests!.Length > 0 ? Data.Chests[0] : null;

    /// <summary>The bank icons; null (logged) when the asset is missing.</summary>
    public BankIconsConfig? Icons { get; }

    /// <summary>The bank icons, under the name the bank screens use.</summary>
    public BankIconsConfig? IconsConfig => Icons;

    /// <summary>Crystals per missing card copy of a rarity.</summary>
    public float GetCardCrystalPrice(RarityType rarity) => rarity switch
    {
        RarityType.Rare => Data.CardCrystalPriceRare,
        RarityType.Epic => Data.CardCrystalPriceEpic,
        RarityType.Mythic => Data.CardCrystalPriceMythic,
        _ => Data.CardCrystalPriceCommon,
    };

    // Null lists and rows read as empty, so the screens walk the rows without checks.
    private static BankConfigData Normalised(BankConfigData data)
    {
        data.TimeSkippers = Rows(data.TimeSkippers);
        data.Crystals = Rows(data.Crystals);
        data.Hammers = Rows(data.Hammers);
        data.Chests = Rows(data.Chests);
        foreach (BankChestsData chest in data.Chests)
        {
            chest.DefaultChestPool = Array.FindAll(chest.DefaultChestPool ?? Array.Empty<string>(), static id => !string.IsNullOrEmpty(id));
            chest.RandomChestPool = Rows(chest.RandomChestPool);
        }

        return data;
    }

    private static T[] Rows<T>(T?[]? rows)
        where T : class
    {
        var kept = new List<T>();
        foreach (T? row in rows ?? Array.Empty<T?>())
        {
            if (row != null)
            {
                kept.Add(row);
            }
        }

        return kept.ToArray();
    }
}

/// <summary>The bank table as read.</summary>
public sealed class BankConfigData
{
    public BankTimeSkipper[]? TimeSkippers = Array.Empty<BankTimeSkipper>();
    public BankCrystalsInappData[]? Crystals = Array.Empty<BankCrystalsInappData>();
    public BankChestsData[]? Chests = Array.Empty<BankChestsData>();
    public BankHammersData[]? Hammers = Array.Empty<BankHammersData>();
    public float CardCrystalPriceCommon;
    public float CardCrystalPriceRare;
    public float CardCrystalPriceEpic;
    public float CardCrystalPriceMythic;

    /// <summary>Crystals per missing hammer.</summary>
    public float HammerCrystalPrice;
}

/// <summary>A time skip sold in the bank.</summary>
public sealed class BankTimeSkipper
{
    public string Icon = string.Empty;

    /// <summary>Minutes skipped.</summary>
    public int TimeSkipperActivationTime;

    /// <summary>Crystals.</summary>
    public int TimeSkipperPrice;
}

/// <summary>A crystal pack sold through the store.</summary>
public sealed class BankCrystalsInappData
{
    public string ProductId = string.Empty;
    public int CrystalsCount;
    public string Title = string.Empty;
    public string Icon = string.Empty;
    public string AnalyticsPlace = string.Empty;
}

/// <summary>How a bank chest row is offered.</summary>
public enum BankChestType
{
    Free = 0,
    Premium = 1,
    Unavailable = 2,
}

/// <summary>A chest row of the bank; the first row is the free chest with its opening and random pools.</summary>
public sealed class BankChestsData
{
    public string ChestId = string.Empty;
    public BankChestType ChestType;
    public int CrystalsCost;

    /// <summary>Also the postfix of the chest's analytics id.</summary>
    public string AnalyticsPlace = string.Empty;

    /// <summary>The free chests of the opening sequence, in order.</summary>
    public string[]? DefaultChestPool = Array.Empty<string>();

    /// <summary>The chests of each shuffled round, with their copies.</summary>
    public RandomChestItem[]? RandomChestPool = Array.Empty<RandomChestItem>();
}

/// <summary>A chest id and its copies in a shuffled round of free chests.</summary>
public sealed class RandomChestItem
{
    public string Id = string.Empty;
    public int Count;
}

/// <summary>A hammer pack sold for crystals.</summary>
public sealed class BankHammersData
{
    public string HammersLocaleKey = string.Empty;
    public int HammersAmount;
    public int CrystalsCost;
    public string Icon = string.Empty;
    public string AnalyticsPlace = string.Empty;
}
