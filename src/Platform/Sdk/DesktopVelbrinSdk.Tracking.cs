/*
 * Hands tracking calls to the analytics sink as a call name and a positional argument array, so a
 * value is known by its place in the array alone. The methods keep no state and look at neither
 * the start-up stage nor the consent answer, so an event tracked before Init reaches the sink too.
 * An exception from the sink goes to the caller. Writing out is left to the sink's Flush, which
 * the end-of-frame hook and Dispose call.
 */
namespace Halvorn.Platform.Sdk;

// Tracking: every call goes to the analytics sink under its SDK name, with its arguments as given.
public sealed partial class DesktopVelbrinSdk
{
    public void TrackApplicationLoaded() => _sink.Track("trackApplicationLoaded", Array.Empty<object?>());

    /// <summary>
    /// The array has two elements when text2 is null and three otherwise. A null text1 keeps its
    /// place, so text2, when present, is at index 2.
    /// </summary>
    public void TrackEvent(string eventName, string? text1 = null, string? text2 = null) =>
        _sink.Track("trackEvent", text2 == null ? new object?[] { eventName, text1 } : new object?[] { eventName, text1, text2 });

    public void TrackTagEvent(string eventName, string tag, int number1, int number2, string? text1, string? text2) =>
        _sink.Track("trackTagEvent", new object?[] { eventName, tag, number1, number2, text1, text2 });

    /// <summary>
    /// A span cannot be stored in an object array, so this overload calls the sink's own method and
    /// builds no array. The spans are valid for the length of the call; a sink that keeps the text
    /// must copy it.
    /// </summary>
    public void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2) =>
        _sink.TrackTagEvent(eventName, tag, number1, number2, text1, text2);

    /// <summary>
    /// Shares its name with the two-number form, so the length tells them apart: seven elements
    /// here, six there, with text1 at index 5 instead of 4.
    /// </summary>
    public void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, string? text1, string? text2) =>
        _sink.Track("trackTagEvent", new object?[] { eventName, tag, number1, number2, number3, text1, text2 });

    public void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, int number4, string? text1, string? text2) =>
        _sink.Track("trackTagEvent", new object?[] { eventName, tag, number1, number2, number3, number4, text1, text2 });

    public void TrackLevelStarted(string tag, int level, int score, string? extra1, int number, string? extra2) =>
        _sink.Track("trackLevelStarted", new object?[] { tag, level, score, extra1, number, extra2 });

    public void TrackLevelCompleted(string tag, int level, int score, string? extra1, int number, string? extra2) =>
        _sink.Track("trackLevelCompleted", new object?[] { tag, level, score, extra1, number, extra2 });

    public void TrackTutorialStep(string tutorialName, string stepName) =>
        _sink.Track("trackTutorialStep", new object?[] { tutorialName, stepName });

    public void TrackTutorialCompleted() => _sink.Track("trackTutorialCompleted", Array.Empty<object?>());

    /// <summary>
    /// The enum value is passed on boxed, not turned into a number or text, and the dictionary by
    /// reference. A null customData still fills the last place.
    /// </summary>
    public void TrackItem(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData) =>
        _sink.Track("trackItem", new object?[] { itemId, ownedCount, sourceType, customData });

    public void TrackItemLoss(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData) =>
        _sink.Track("trackItemLoss", new object?[] { itemId, ownedCount, sourceType, customData });

    public void TrackScreen(string screenName) => _sink.Track("trackScreen", new object?[] { screenName });

    public void TrackInterstitialOffer(string place, string? extra) => _sink.Track("trackInterstitialOffer", new object?[] { place, extra });

    public void TrackRewardedOffer(string place, string? extra) => _sink.Track("trackRewardedOffer", new object?[] { place, extra });

    /// <summary>
    /// The sign of amount is left as given; income and outcome differ by the call name alone.
    /// </summary>
    public void TrackSoftIncome(int amount, int total, string place, string? extra) => _sink.Track("trackSoftIncome", new object?[] { amount, total, place, extra });

    public void TrackSoftOutcome(int amount, int total, string place, string? extra) => _sink.Track("trackSoftOutcome", new object?[] { amount, total, place, extra });

    public void TrackHardIncome(int amount, int total, string place, string? extra) => _sink.Track("trackHardIncome", new object?[] { amount, total, place, extra });

    public void TrackHardOutcome(int amount, int total, string place, string? extra) => _sink.Track("trackHardOutcome", new object?[] { amount, total, place, extra });
}
