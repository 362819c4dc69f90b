namespace Kestrel.Shell.ARPlayer;

/// <summary>The comparison an <see cref="IfEmitter"/> makes.</summary>
public enum Tests
{
    greaterThan = 0,
    greaterThanEqual = 1,
    equal = 2,
    notEqual = 3,
    lessThanEqual = 4,
    lessThan = 5,
}
