namespace Kestrel.Shell.ARPlayer;

/// <summary>Places and turns its node at once from variables given in responses.</summary>
public class SetTransformListener : ARPlayerListener
{
    public void SetPosition(Vector3Var? pos) => MotionDriver.SetPosition(Node, pos);

    public void SetRotation(Vector3Var? rot) => MotionDriver.SetRotation(Node, rot);
}
