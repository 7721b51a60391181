using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.LevelFormat;

/// <summary>What a solid thing of a scene covers on the ground, from its collider: the autopilot's map and the minimap read it.</summary>
public static class SolidFootprint
{
    /// <summary>
    /// The rectangle a collider covers on the ground, or null when it lies wholly at or under <paramref name="bottom"/>
    /// or at or over <paramref name="top"/> (metres above the ground).
    /// </summary>
    public static Footprint? Of(Collider c, float bottom, float top)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 centre = t.TransformPoint(c.Center);
        float halfX, halfZ, halfY, yaw = 0;
        switch (c)
        {
            case BoxCollider box:
                var size = box.Size * scale;
                var f = t.Forward;
                // An upright box keeps its shape on the ground; a tilted one is covered by its bounds.
                if (MathF.Abs(f.Y) < 1e-3f && MathF.Abs(t.Up.Y - 1) < 1e-3f)
                {
                    halfX = size.X / 2; halfZ = size.Z / 2; halfY = size.Y / 2;
                    yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
                }
                else
                {
                    var (min, max) = c.Bounds;
                    centre = (min + max) / 2;
                    halfX = (max.X - min.X) / 2; halfZ = (max.Z - min.Z) / 2; halfY = (max.Y - min.Y) / 2;
                }
                break;
            case SphereCollider sphere:
                halfX = halfZ = halfY = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                break;
            case CylinderCollider cylinder:
                halfX = halfZ = cylinder.Radius * MathF.Max(scale.X, scale.Z);
                halfY = cylinder.Height * scale.Y / 2;
                break;
            case CapsuleCollider capsule:
                halfX = halfZ = capsule.Radius * MathF.Max(scale.X, scale.Z);
                halfY = capsule.Height * scale.Y / 2;
                break;
            default:
                return null;
        }
        if (centre.Y + halfY <= bottom || centre.Y - halfY >= top) return null;
        return new Footprint(new Vector2(centre.X, centre.Z), halfX, halfZ, yaw);
    }
}
