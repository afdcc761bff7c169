namespace Terminus.Platform.Services;

/// <summary>Why an advert failed to load or show; the game uses only its text.</summary>
public sealed class AdError(int code, string description)
{
    public int Code { get; } = code;

    public string Description { get; } = description;

    public override string ToString() => $"{Description} (code {Code})";
}
