namespace Terminus.Platform.Storage;

/// <summary>A stored value without boxing: the kind says which field holds it.</summary>
internal readonly struct ProfileValue
{
    private ProfileValue(ProfileValueKind kind, int number, float real, string? text)
    {
        Kind = kind;
        Int = number;
        Float = real;
        Text = text;
    }

    public ProfileValueKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? Text { get; }

    public static ProfileValue Of(int value) => new(ProfileValueKind.Int, value, 0f, null);

    public static ProfileValue Of(float value) => new(ProfileValueKind.Float, 0, value, null);

    // A null string from a caller is stored as "", the value every reader expects of a missing string.
    public static ProfileValue Of(string? value) => new(ProfileValueKind.String, 0, 0f, value ?? "");

    public object Boxed => Kind switch
    {
        ProfileValueKind.Int => Int,
        ProfileValueKind.Float => Float,
        _ => Text ?? "",
    };
}
