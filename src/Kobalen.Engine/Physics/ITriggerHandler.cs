namespace Kobalen.Engine;

/// <summary>
/// A behaviour that hears about trigger contacts of the colliders on its object (or on the objects whose
/// colliders its rigidbody carries): enter on the first fixed step two colliders overlap, stay on every
/// fixed step after that, exit on the first step they no longer do (or one of them was switched off).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
