/*
 * Checks that a ReviewOperation keeps its first outcome and that GameSettings marks the ad key as
 * secret.
 */
using Terminus.Platform.Services;

namespace Terminus.Tests.Platform.Services;

/// <summary>Review operations end once (only a successful one carries a ticket); the ad key is the one secret setting.</summary>
public sealed class ServiceBasicsTests
{
    [Theory]
    [InlineData(ReviewError.None, true)]
    [InlineData(ReviewError.QuotaExceeded, false)]
    [InlineData(ReviewError.Unavailable, false)]
    public void An_operation_ends_once_with_a_ticket_only_on_success(ReviewError error, bool ticket)
    {
        var op = new ReviewOperation();
        Assert.False(op.IsDone);
        // A ticket is passed even with an error, so the operation itself has to drop it. The
        // second Complete must change nothing: the first error stays.
        op.Complete(error, new ReviewTicket());
        op.Complete(ReviewError.InvalidTicket);

        Assert.True(op.IsDone);
        Assert.Equal(error, op.Error);
        Assert.Equal(ticket, op.Ticket != null);
    }

    /// <summary>
    /// The key is matched without regard to case, and adPreview shows that the "ad" prefix alone
    /// does not make a key secret.
    /// </summary>
    [Theory]
    [InlineData("adAppKey", true)]
    [InlineData("ADAPPKEY", true)]
    [InlineData("storeIdentifier", false)]
    [InlineData("adPreview", false)]
    public void Only_the_ad_key_is_kept_out_of_logs(string key, bool secret) => Assert.Equal(secret, GameSettings.IsSecret(key));
}
