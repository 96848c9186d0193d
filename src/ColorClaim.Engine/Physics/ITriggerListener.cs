namespace ColorClaim.Engine.Physics;

/// <summary>
/// Implemented by components on an object that carries a trigger collider. Called from the physics step on the
/// frame-loop thread, once per fixed step in which another collider starts or stops overlapping the trigger.
/// Colliders of the trigger's own body and other trigger volumes are not reported; a collider disabled or
/// destroyed while inside is reported as leaving at the next step, so a count of enters minus leaves stays true.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
