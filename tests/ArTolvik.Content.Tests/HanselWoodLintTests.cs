/*
 * Lints the slot that HanselWoodContent generates, once untouched and once per theory row with a
 * single component field changed. TestSlot builds the slot, gives access to its components and
 * runs the rule, and each test disposes it at the end.
 */
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Templates;
using System.Text.Json.Nodes;

namespace ArTolvik.Content.Tests;

/// <summary>The generated wood page keeps its contract, and each kind of breakage is named.</summary>
public sealed class HanselWoodLintTests
{
    [Fact]
    public void The_generated_wood_page_keeps_its_contract()
    {
        using var built = TestSlot.Build(new HanselWoodContent());
        Assert.Empty(built.Lint(new HanselWoodLint()));
    }

    [Theory]
    [InlineData("unknown part", "Test: HanselWood/SweetHouse: buttons: button 'Chimney' names no part of the highlight")]
    [InlineData("missing face", "Test: HanselWood/Storyteller: TalkTexture: picture 'HanselWood_Missing' is not in the bundle")]
    [InlineData("no voice", "Test: HanselWood/Storyteller: TalkAudio: the storyteller needs it")]
    public void A_broken_wood_page_is_reported(string breakage, string expected)
    {
        using var built = TestSlot.Build(new HanselWoodContent());
        var house = TestSlot.Component(built.Slot, "Quadriceps");
        var teller = TestSlot.Component(built.Slot, "VandrelCharacter");
        switch (breakage)
        {
            // Roof stays beside Chimney as a valid name, so the message has to single out the
            // unknown one.
            case "unknown part": house.Set("buttons", new JsonArray("Roof", "Chimney")); break;
            case "missing face": teller.Set("TalkTexture", TemplateComponent.Asset("HanselWood_Missing")); break;
            default: teller.Fields.Remove("TalkAudio"); break;
        }
        // The whole message must match, but other problems may stand beside it.
        Assert.Contains(expected, built.Lint(new HanselWoodLint()));
    }
}
