/*
 * Names two filter choices; Point is the default value, zero.
 */
namespace Inkbrawl.Platform;

public enum FilterMode
{
    Point,
    Bilinear,
}
