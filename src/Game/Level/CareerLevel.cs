namespace Terminus.Game.Level;

/// <summary>One level of the career as the player meets it: the level scene's object for it, its name and one line about it.</summary>
[Serializable]
public sealed class CareerLevel
{
    /// <summary>The name of the level's object under the city scene's <c>Levels</c> ("Level 00").</summary>
    public string level = "";

    /// <summary>The level's name on its card in the level panel and on its start card ("First Run").</summary>
    public string name = "";

    /// <summary>One line about the level, under its name on both cards.</summary>
    public string description = "";
}
