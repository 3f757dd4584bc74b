using Client.Scripts.DataStorage;

namespace Halvorn.Game.Tests.Bot;

/// <summary>Settings that keep a test's bot on the field: nothing for its meta screens' openers to open.</summary>
internal static class BotTestSettings
{
    /// <summary>
    /// No double income, no wheel spin, no bank chest, no hero and no library: tests of the field play meet no popup
    /// that an advert in the sandbox panel would keep open.
    /// </summary>
    public static void FieldPlayOnly(BotData bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        bot.IsDoubleIncome.Value = false;
        bot.IsWatchSpinningWheel.Value = false;
        bot.IsWatchBankRewarded.Value = false;
        bot.HeroesMaxCount.Value = 0;
        bot.UpgradesCardsStartLevel.Value = int.MaxValue;
        Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = DateTime.UtcNow.AddYears(10);
        Data.Meta.BankFreeChest.FreeChestCount.Value = 0;
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = DateTime.UtcNow.AddYears(10);
    }
}
