namespace Blockhold.Engine.Physics;

/// <summary>
/// Implemented by components on a trigger's scene object to hear what enters and leaves the trigger. A trigger
/// senses every collider (solid or trigger) that belongs to a <see cref="Body"/> or a <see cref="CharacterMotor"/>
/// on its own object or a parent, except those of the trigger's own body or motor. The calls come once per frame,
/// before the frame steps: enter on the first frame of an overlap, stay on each later frame, exit on the first
/// frame without it, and also when the other collider was switched off or removed. The other collider's tag is
/// <c>other.SceneObject.Tag</c>.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
