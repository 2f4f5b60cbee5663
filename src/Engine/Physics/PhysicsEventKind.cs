/*
 * Tags a PhysicsEvent as collision or trigger, begun or ended.
 */
namespace SevenAges.Engine;

internal enum PhysicsEventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }
