namespace Kestrel.Platform.Animation;

public enum WrapMode
{
    /// <summary>Plays to the end, keeps the last pose and stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays to the end and keeps playing the last pose.</summary>
    ClampForever,
}
