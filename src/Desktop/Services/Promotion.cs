namespace Terminus.Desktop.Services;

/// <summary>One of the game's own promotions the local ad service shows.</summary>
internal sealed record Promotion(string Title, string Line, string Short, string Action)
{
    /// <summary>What the desktop serves in place of outside adverts: the game's own corners, one after another.</summary>
    public static readonly Promotion[] All =
    {
        new("THE MIDI BUS", "Shorter, nimbler, made for the old town's tight corners. Waiting in the garage.", "Nimble, and waiting in the garage.", "OPEN THE GARAGE"),
        new("NIGHT SHIFT", "Lit windows, street lamps, empty avenues: take the last route of the day.", "Take the last route of the day.", "DRIVE TONIGHT"),
        new("THE WORK YARDS", "A forklift, a crane truck and a tractor want a driver. Try the yards.", "A forklift wants a driver.", "SEE THE YARDS"),
        new("DRESS YOUR BUS", "New rims, horns and roof racks. Paint it, plate it, make it yours.", "New rims, horns and roof racks.", "CUSTOMIZE"),
    };
}
