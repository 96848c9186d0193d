namespace ColorClaim.Engine.Physics;

/// <summary>
/// Implemented by components on an object that carries a trigger collider. Called from the physics step on the
/// frame-loop thread, once per fixed step in which another collider starts or stops overlapping the trigger.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
