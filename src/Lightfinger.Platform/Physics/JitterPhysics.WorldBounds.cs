using System.Globalization;
using System.Numerics;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    private readonly List<SimulatedBody> escaped = [];

    /// <summary>
    /// Deactivates every simulated body that has left the world's box (<see cref="PhysicsSettings.WorldMin"/>,
    /// <see cref="PhysicsSettings.WorldMax"/>), with one warning each: the same rule for every level.
    /// </summary>
    private void TakeOutEscaped()
    {
        foreach (var body in bodies)
        {
            if (!body.Component.IsKinematic && !Inside(body.Body.Body.Position))
            {
                escaped.Add(body);
            }
        }

        // Deactivating removes the body from the list walked above, so it happens after the walk.
        foreach (var body in escaped)
        {
            Vector3 at = body.Body.Body.Position;
            var owner = body.Component.GameObject;
            log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"{owner.GetPath()} left the world at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}) and was taken out of play."));
            owner.SetActive(false);
        }

        escaped.Clear();
    }

    private bool Inside(Vector3 p) =>
        p.X >= Settings.WorldMin.X && p.Y >= Settings.WorldMin.Y && p.Z >= Settings.WorldMin.Z
        && p.X <= Settings.WorldMax.X && p.Y <= Settings.WorldMax.Y && p.Z <= Settings.WorldMax.Z;
}
