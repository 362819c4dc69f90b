namespace Kestrel.Platform.Input;

/// <summary>The host's source of raw input: it fills the frame's state at the start of the input phase.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
