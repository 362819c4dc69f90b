/*
 * Pairs a mode with its data; DogController.Awake keeps the last duplicate.
 */
namespace Kestrel.Dogs;

public sealed class DogModeMapping
{
    public DogMode mode;
    public DogModeData data = new();
}
