using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// A shop offer that can be taken once per calendar day of the device's clock: <see cref="available"/>
/// (holding the offer's button) shows until <see cref="Claim"/> runs, then <see cref="claimed"/> until tomorrow.
/// </summary>
public class DailyOffer : Component
{
    /// <summary>The profile key that remembers the day of the last claim.</summary>
    public string dayKey = "";
    public SceneObject? available;
    public SceneObject? claimed;

    private int Today => (int)(App.Now.Date - DateTime.UnixEpoch.Date).TotalDays;

    public bool Claimable => string.IsNullOrEmpty(dayKey) || Profile.GetInt(dayKey) != Today;

    protected override void OnFirstFrame() => Show();

    /// <summary>Bound after the offer's grant on its button.</summary>
    public void Claim()
    {
        if (!string.IsNullOrEmpty(dayKey)) Profile.SetInt(dayKey, Today);
        Show();
    }

    private void Show()
    {
        bool open = Claimable;
        available?.SetActive(open);
        claimed?.SetActive(!open);
    }
}
