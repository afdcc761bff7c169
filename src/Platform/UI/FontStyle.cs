/*
 * Names two text weights; Normal is zero, so unset fields get it.
 */
namespace Terminus.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
