namespace Terminus.Game;

/// <summary>Marks the game's assembly, whose component types scenes can name.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
