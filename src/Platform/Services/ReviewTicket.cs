namespace Terminus.Platform.Services;

/// <summary>Permission from the review service to show its rating prompt once.</summary>
public sealed class ReviewTicket
{
}
