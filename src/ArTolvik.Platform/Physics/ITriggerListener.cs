namespace ArTolvik.Platform.Physics;

/// <summary>
/// Implemented by components on a trigger collider's object (or on the object of a rigid body that
/// touches one) to hear about other colliders entering, staying in and leaving it. Called after each
/// physics step.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
