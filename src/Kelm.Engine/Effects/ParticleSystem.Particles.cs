/*
 * Starts, moves and draws the particles that the system holds in one list. Advance calls Move
 * first and Emit afterwards, so a new particle is drawn at its starting place before it moves.
 * Positions and velocities are in world space when WorldSpace is on and local to the transform
 * otherwise, and Emit, Move and Build must agree on that. Build reads the list without changing
 * it.
 */
using System.Runtime.InteropServices;

namespace Kelm.Engine;

public sealed partial class ParticleSystem
{
    private const float CullRadius = 12;

    /// <summary>
    /// The offset counts in world space alone; local particles travel with the emitter anyway. When
    /// the system is full, the new particle is dropped and the living ones stay.
    /// </summary>
    private void Emit(Vector3 worldOffset)
    {
        if (mParticles.Count >= MaxParticles)
        {
            return;
        }
        var (position, direction) = PickStart();
        var velocity = direction * Pick(Speed);
        mParticles.Add(
            new()
            {
                Position = WorldSpace ? Transform.TransformPoint(position) + worldOffset : position,
                Velocity = WorldSpace ? Transform.LocalToWorld.TransformVector(velocity) : velocity,
                Lifetime = Pick(Lifetime),
                Size = Pick(Size),
                Spin = Pick(Spin) * MathEx.DegToRad,
                Rotation = StartRotation + (RandomRotation ? VisualRandom.Value * MathF.Tau : 0),
            }
        );
    }

    private (Vector3 Position, Vector3 Direction) PickStart()
    {
        var any = VisualRandom.Direction;
        var level = new Vector3(any.X, 0, any.Z).Normalized;
        // The square root spreads a disc's particles evenly over its area: a quarter of them fall
        // within half the radius, which encloses a quarter of the area.
        var depth = Radius * MathF.Sqrt(VisualRandom.Value);
        // Spread is the whole angle, hence the half. With a Spread of 60 and a random value of
        // 0.25, the tilt is 0.5 * 60 / 2 = 15 degrees.
        var (sin, cos) = MathF.SinCos(MathF.Sqrt(VisualRandom.Value) * Spread / 2 * MathEx.DegToRad);
        var up = level * sin + Vector3.Up * cos;
        // Mirrored before the switch, because the last arm uses this direction for both the place
        // and the way.
        if (Shape == EmitterShape.Dome)
        {
            any.Y = MathF.Abs(any.Y);
        }
        // A ring swaps sine and cosine, so its spread lifts the way from level instead of tilting
        // it from upright. A cone swaps y and z to open around +z. Sphere and dome take the last
        // arm.
        return Shape switch
        {
            EmitterShape.Ring => (level * Radius, level * cos + Vector3.Up * sin),
            EmitterShape.Disc => (level * depth, up),
            EmitterShape.Cone => (any * depth, new(up.X, up.Z, up.Y)),
            EmitterShape.Box => (
                Vector3.Scale(
                    BoxSize,
                    new Vector3(VisualRandom.Value, VisualRandom.Value, VisualRandom.Value) - Vector3.One / 2
                ),
                up
            ),
            _ => (any * depth, any),
        };
    }

    private void Move(float step)
    {
        // The span looks straight into the list's storage, so nothing may be added or removed
        // until the loop is done.
        var particles = CollectionsMarshal.AsSpan(mParticles);
        // World-space velocities already include the transform's scale, so gravity needs it too;
        // local ones are scaled when drawn.
        var fall = Gravity * step * (WorldSpace ? Transform.WorldScale.Y : 1);
        // Exponential, so the slowing does not depend on how time is cut up: two steps of 0.1 slow
        // as much as one of 0.2.
        var slowing = MathF.Exp(-Drag * step);
        var turn = Quaternion.Euler(0, Orbit * step, 0);
        var axis = WorldSpace ? Transform.Position : default;
        // Survivors are packed to the front in their order. If the second of five has expired,
        // kept ends at 4 and the last slot is cut off.
        var kept = 0;
        foreach (ref var particle in particles)
        {
            particle.Age += step;
            if (particle.Age >= particle.Lifetime)
            {
                continue;
            }
            particle.Velocity = (particle.Velocity + Vector3.Down * fall) * slowing;
            particle.Position += particle.Velocity * step;
            particle.Rotation += particle.Spin * step;
            if (Orbit != 0)
            {
                particle.Position = axis + turn * (particle.Position - axis);
                // The velocity turns along with the position; otherwise the particle would keep
                // its old heading and drift out of its orbit.
                particle.Velocity = turn * particle.Velocity;
            }
            particles[kept++] = particle;
        }
        mParticles.RemoveRange(kept, particles.Length - kept);
    }

    private protected override void Build(Camera camera, Mesh mesh)
    {
        var scale = MathF.Abs(Transform.WorldScale.X);
        // One test around the emitter stands for the whole system. At scale 1, with a Radius of 2
        // and a unit box, the reach is 12 + 2 + 1.73 = 15.73.
        if (
            mParticles.Count == 0
            || !CurvedWorld.MayShow(
                camera.CurrentPass,
                Transform.Position,
                CullRadius * scale + Radius + BoxSize.Length
            )
        )
        {
            return;
        }
        var toWorld = WorldSpace ? Matrix.Identity : Transform.LocalToWorld;
        var (right, up) =
            Facing == ParticleFacing.Ground
                ? (Transform.Right, Transform.Forward)
                : (camera.Transform.Right, camera.Transform.Up);
        foreach (ref readonly var particle in CollectionsMarshal.AsSpan(mParticles))
        {
            var life = particle.Age / particle.Lifetime;
            var angle = particle.Rotation;
            if (Facing == ParticleFacing.Velocity)
            {
                var way = toWorld.TransformVector(particle.Velocity);
                // Measured from up toward right, so the quad's y axis falls on the motion as seen
                // on screen: a way straight to the right gives a quarter turn.
                angle = MathF.Atan2(Vector3.Dot(way, right), Vector3.Dot(way, up));
            }
            var (sin, cos) = MathF.SinCos(angle);
            // Half the size, since the corners lie on both sides of the center. The scale is
            // applied here because the axes carry none.
            var half = particle.Size * Ramp.At(SizeOverLife, life) * scale / 2;
            var x = (right * cos - up * sin) * half;
            var y = (right * sin + up * cos) * (half * Stretch);
            var center = toWorld.TransformPoint(particle.Position);
            var color = ColorAt(life);
            // An upright quad would otherwise be cut off by the ground.
            var nearer = Facing == ParticleFacing.Ground ? 0 : half;
            mesh.AddQuad(
                Corner(center - x - y, 0, 0, color, nearer),
                Corner(center - x + y, 0, 1, color, nearer),
                Corner(center + x + y, 1, 1, color, nearer),
                Corner(center + x - y, 1, 0, color, nearer)
            );
        }
    }
}
