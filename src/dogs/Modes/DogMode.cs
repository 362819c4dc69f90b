namespace Kestrel.Dogs;

/// <summary>What the dog is doing for the user: reacting to touches, or striking poses for pictures.</summary>
public enum DogMode
{
    interact = 0,
    pose = 1,
}
