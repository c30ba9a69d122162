namespace ArTolvik.Platform.Physics;

/// <summary>
/// Implemented by components on a collider's object (or its rigid body's object) to hear about solid
/// contacts starting, going on and ending. Called after each physics step.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}
