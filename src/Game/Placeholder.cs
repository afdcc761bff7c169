/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Terminus.Game;
internal static class Placeholder { }
