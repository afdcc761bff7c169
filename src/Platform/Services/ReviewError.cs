namespace Terminus.Platform.Services;

/// <summary>How a review request ended.</summary>
public enum ReviewError
{
    None,

    /// <summary>The store will not show its prompt again so soon.</summary>
    QuotaExceeded,

    /// <summary>The store could not be reached.</summary>
    Unavailable,

    /// <summary>The ticket was already used or came from elsewhere.</summary>
    InvalidTicket,
}
