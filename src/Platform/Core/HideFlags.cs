namespace Terminus.Platform.Core;

/// <summary>Marks objects the game makes for itself (helper cameras and the like) as hidden from tools and reports.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    NotEditable = 2,
    DontSave = 4,
    HideAndDontSave = HideInHierarchy | NotEditable | DontSave,
}
