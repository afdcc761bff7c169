namespace Terminus.Platform.Services;

/// <summary>
/// An asynchronous step of the review service. Routines wait for <see cref="IsDone"/>; a request that
/// succeeded carries a <see cref="Ticket"/>.
/// </summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewError Error { get; private set; }

    public ReviewTicket? Ticket { get; private set; }

    /// <summary>Ends the operation; later calls change nothing.</summary>
    public void Complete(ReviewError error, ReviewTicket? ticket = null)
    {
        if (IsDone) return;
        Error = error;
        Ticket = error == ReviewError.None ? ticket : null;
        IsDone = true;
    }
}
