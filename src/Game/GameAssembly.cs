namespace Trials.Game;

/// <summary>Marks the game assembly; the game's classes arrive with the shell and challenge folders.</summary>
public static class GameAssembly
{
    public const string Name = "Trials.Game";
}
