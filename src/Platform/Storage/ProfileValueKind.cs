namespace Terminus.Platform.Storage;

/// <summary>The type a profile key holds. The numbers are stored in the profile file: never renumber.</summary>
public enum ProfileValueKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
