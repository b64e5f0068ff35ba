namespace Ropeway.Boot;

/// <summary>One level played by the content check: the player's result and, when it was not won, why.</summary>
public sealed record Proof(LevelResult Result, string? Failure)
{
    public bool Won => Result.Won;
}
