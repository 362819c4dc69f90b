namespace Kestrel.Dogs.Flow;

/// <summary>The dog experience's states, in the order the user meets them.</summary>
public enum ApplicationStates
{
    loading = 0,
    tutorial = 1,
    scanning = 2,
    selecting = 3,
    viewing = 4,
    interacting = 5,
    selfie = 6,
}
