namespace Terminus.Game.Level;

/// <summary>Why the level stands still. Several can hold at once; the level runs when none is left.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The player opened the pause menu.</summary>
    Menu = 1,

    /// <summary>A full-screen card is up: an interstitial, a rewarded video, the offerwall or the rating dialog.</summary>
    Card = 2,

    /// <summary>The game's window lost the focus.</summary>
    Focus = 4,

    /// <summary>The player is framing a photo.</summary>
    Photo = 8,
}
