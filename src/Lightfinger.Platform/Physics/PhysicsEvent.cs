using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    ContactEnter,
    ContactExit,
}

/// <summary>
/// One report between two shapes. For triggers <see cref="A"/> is the trigger volume. For contacts
/// <see cref="Normal"/> points from <see cref="A"/> toward <see cref="B"/> and <see cref="Point"/> is in world space
/// (both zero for a leave).
/// </summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, PhysicsShape A, PhysicsShape B, JVector Point, JVector Normal);
