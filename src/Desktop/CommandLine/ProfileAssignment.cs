using Terminus.Platform.Storage;

namespace Terminus.Desktop.CommandLine;

/// <summary>A profile key the command line writes before the first scene loads (<c>--set-int coins=500</c>).</summary>
public sealed record ProfileAssignment(string Key, ProfileValueKind Kind, object Value)
{
    public void Apply(IProfileStore profile)
    {
        switch (Kind)
        {
            case ProfileValueKind.Int: profile.SetInt(Key, (int)Value); break;
            case ProfileValueKind.Float: profile.SetFloat(Key, (float)Value); break;
            default: profile.SetString(Key, (string)Value); break;
        }
    }
}
