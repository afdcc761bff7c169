/*
 * Quits the game, or opens a web address that StoreLinks builds from the settings.
 */
using Terminus.Platform.Core;

#pragma warning disable CS8981 // the menu designers' name

namespace Terminus.Game.Services;

/// <summary>The menu's quit, rate and more-games buttons.</summary>
public sealed class giris : Component
{
    public void exttt() => App.Quit();

    public void rate()
    {
        // Null means StoreLinks rejected the host setting and logged a warning, so nothing opens.
        if (StoreLinks.Rate(Settings, Log) is { } address) App.OpenUrl(address);
    }

    public void more()
    {
        if (StoreLinks.More(Settings, Log) is { } address) App.OpenUrl(address);
    }
}
