namespace Quillon.Game.Tests.Support;

/// <summary>A party of the test's making: valid, with the custom-game, bots and endless switches it is given.</summary>
public sealed class PartyStandIn : Darevev.Team
{
    public bool CustomGame { get; set; }

    public bool Bots { get; set; } = true;

    public bool Endless { get; set; }

    public string? Code { get; set; }

    public override bool IsValid => true;

    public override string? ID => Code;

    public override bool IsCustomGame => CustomGame;

    public override bool BotsOn => Bots;

    public override bool IsEndless => Endless;
}
