/*
 * Exercises how EngineJson turns JSON text into plain objects and back, with Shop as the sample
 * type. Shop mixes public fields, a marked private field, a non-serialized field and properties,
 * so one object shows what is read, what is written and what is left alone. The tests read text,
 * round-trip an object, feed in malformed text, exceed the nesting limit and populate an existing
 * instance. Where failure is expected, a MemoryLog is opened before the call and its errors are
 * checked afterwards.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine.Tests.Resources;

public sealed class Shop
{
    public int Coins = 10;
    public string When = "";
    public List<int> Prices = new() { 1, 2 };
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Back = Color.Black;
    public Rect Area;
    public Shop? Inner;

    /// <summary>
    /// The test text offers 1 for this field, so finding 7 after reading proves the key was
    /// skipped.
    /// </summary>
    [NonSerialized]
    public int Transient = 7;

    [Serialized]
    private int _hidden = 1;

    public int Visible { get; set; } = 3;

    public int Hidden => _hidden;
}

[Collection("Runtime")]
public class EngineJsonTests
{
    [Fact]
    public void TheFieldMappingReadsFieldsOnlyAndKeepsWhatIsMissing()
    {
        // The When value looks like a date on purpose: Json.NET by default converts such strings
        // while parsing, and the later string comparison fails if the text comes back in another
        // form.
        string text = "{\"Coins\":5,\"Prices\":[9],\"Size\":[1,2],\"Turn\":[0,0,0,1],\"Back\":\"#00FF0080\",\"Area\":[1,2,3,4]," +
                      "\"When\":\"2024-01-02T03:04:05Z\",\"Transient\":1,\"_hidden\":4,\"Visible\":9,\"Extra\":{\"deep\":[1]}}";
        Assert.True(EngineJson.TryDeserialize(text, "shop", out Shop? shop));
        Assert.Equal(5, shop!.Coins);
        // The initial list is { 1, 2 }; a result of { 9 } shows that the read list replaces it
        // instead of being appended to it.
        Assert.Equal(new List<int> { 9 }, shop.Prices);
        Assert.Equal(new Vector2(1, 2), shop.Size);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), shop.Back);
        Assert.Equal(new Rect(1, 2, 3, 4), shop.Area);
        Assert.Equal("2024-01-02T03:04:05Z", shop.When);
        Assert.Equal(7, shop.Transient);
        Assert.Equal(4, shop.Hidden);
        Assert.Equal(3, shop.Visible);

        Assert.True(EngineJson.TryDeserialize("{}", "empty shop", out Shop? defaults));
        Assert.Equal(10, defaults!.Coins);
        Assert.Equal(new List<int> { 1, 2 }, defaults.Prices);
    }

    [Fact]
    public void WrittenTextReadsBackTheSame()
    {
        var shop = new Shop { Coins = 2, Size = new Vector2(0.5f, 3), Back = Color.FromBytes(1, 2, 3, 4), Area = new Rect(1, 1, 2, 2) };
        shop.Inner = new Shop { Coins = 99 };
        string text = EngineJson.Serialize(shop);
        Assert.Contains("\"Back\":\"#01020304\"", text);
        Assert.Contains("\"Size\":[0.5,3.0]", text);
        Assert.Contains("\"_hidden\":1", text);
        Assert.DoesNotContain("Visible", text);
        Assert.DoesNotContain("Transient", text);

        Assert.True(EngineJson.TryDeserialize(text, "round trip", out Shop? back));
        Assert.Equal(shop.Size, back!.Size);
        Assert.Equal(shop.Back, back.Back);
        Assert.Equal(99, back.Inner!.Coins);
    }

    [Theory]
    [InlineData("{\"Coins\":")]
    [InlineData("{\"Coins\":1} trailing")]
    [InlineData("{\"Coins\":\"ten\"}")]
    [InlineData("{\"Back\":\"#12\"}")]
    [InlineData("{\"Size\":[1,2,3]}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void BadTextIsLoggedAndReturnsFalse(string text)
    {
        using var log = new MemoryLog();
        Assert.False(EngineJson.TryDeserialize(text, "Remote/ShopConfig", out Shop? value));
        Assert.Null(value);
        Assert.Contains(log.Errors, e => e.Contains("'Remote/ShopConfig'"));
    }

    [Fact]
    public void NestingDeeperThanTheLimitIsRefused()
    {
        // Wraps an empty object in 70 others, giving 71 levels. The text is well formed, so depth
        // is the sole reason for refusal, and each of the two calls below adds one error.
        string deep = string.Concat(Enumerable.Repeat("{\"Inner\":", 70)) + "{}" + new string('}', 70);
        using var log = new MemoryLog();
        Assert.False(EngineJson.TryDeserialize(deep, "deep", out Shop? _));
        Assert.False(EngineJson.TryParse(deep, "deep", out JToken? _));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void PopulateOverwritesOnlyTheGivenKeys()
    {
        var shop = new Shop { Coins = 1, When = "kept" };
        // An empty array counts as a given value and clears the list, whereas the absent When key
        // leaves "kept" in place.
        Assert.True(EngineJson.TryPopulate("{\"Coins\":8,\"Prices\":[]}", shop, "overwrite"));
        Assert.Equal(8, shop.Coins);
        Assert.Equal("kept", shop.When);
        Assert.Empty(shop.Prices);
    }
}
