namespace Terminus.Platform.Storage;

/// <summary>One key of the profile: its kind and its value, an int, a float or a string.</summary>
public readonly record struct ProfileEntry(string Key, ProfileValueKind Kind, object Value);
