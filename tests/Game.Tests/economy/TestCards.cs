using System.Text.Json.Nodes;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Economy;

/// <summary>The shipped card table with one card's parameter rewritten, for tests of what a card's parameter changes.</summary>
internal static class TestCards
{
    /// <summary>The shipped cards, the card <paramref name="cardId"/> with <paramref name="valueAtLevel"/> as its parameter at each of its levels.</summary>
    public static CardsConfig WithParameter(string cardId, Func<int, double> valueAtLevel)
    {
        JsonNode cards = JsonNode.Parse(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text)!;
        JsonNode card = cards["CardInfos"]!.AsArray().First(c => (string?)c!["Id"] == cardId)!;
        foreach (JsonNode? level in card["CardLevels"]!.AsArray())
        {
            level!["ParametrValue"] = valueAtLevel((int)level["Level"]!);
        }

        return new CardsConfig(cards.ToJsonString());
    }
}
