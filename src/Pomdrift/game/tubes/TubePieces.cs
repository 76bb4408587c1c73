/*
 * Builds the meshes, colliders and moving parts of the obstacles, hazards and decorations inside a
 * vertical tube. Build is the entry point: it runs NextPiece, then the subclass's BuildPiece,
 * which reads the wall radius R from the TubeBuild and adds its output there. Coordinates are the
 * tube's own, with the axis at X = Z = 0 and the top at Y = 0, so a depth becomes a negative Y.
 * Still geometry goes into the kit that Static returns for a surface role, while spinning or
 * hinged parts get child objects with their own meshes and colliders. Drawn shapes and colliders
 * are separate calls, so a change of size must reach both.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>
/// One element of a tube's recipe: an obstacle, a hazard or a decoration at a depth below the tube's top, turned
/// about the column's axis. Obstacles get an avoided-obstacle gate below them unless <see cref="gate"/> is off.
/// </summary>
public abstract class TubePiece
{
    /// <summary>Metres below the tube's top.</summary>
    public float depth = 25f;
    /// <summary>Degrees about the column's axis.</summary>
    public float turn;
    public bool gate = true;
    /// <summary>The obstacle kind its gate reports; nothing means the tube's own type.</summary>
    public Tube.TubeType avoidType;

    /// <summary>How far below <see cref="depth"/> the piece reaches.</summary>
    public virtual float Extent => 0.5f;

    /// <summary>
    /// Not virtual, so a subclass cannot skip the NextPiece step; subclasses supply BuildPiece
    /// instead.
    /// </summary>
    public void Build(TubeBuild build)
    {
        // Must come before BuildPiece, so that the build has moved on to this piece before
        // anything is added or, as in RockPiece, a seed is asked for.
        build.NextPiece();
        BuildPiece(build);
    }

    /// <summary>
    /// Adds the piece's geometry to the build. The fields are read at this moment, so they must be
    /// set before Build is called; changing them later leaves the meshes and colliders as they
    /// were.
    /// </summary>
    protected abstract void BuildPiece(TubeBuild build);

    protected static Matrix4x4 Pose(Vector3 p, Quaternion q) => TubeBuild.Pose(p, q);
}

/// <summary>A piece repeated in layers down the tube, each layer lower by <see cref="layerSpacing"/> and turned further by <see cref="layerTwist"/>.</summary>
public abstract class LayeredPiece : TubePiece
{
    /// <summary>
    /// Expected to be at least 1. With 0 the loops build nothing, yet LayersExtent would still
    /// subtract one spacing.
    /// </summary>
    public int layers = 1;
    public float layerSpacing;
    public float layerTwist;

    /// <summary>
    /// Lets each subclass choose the spacing and twist that suit its shape; both remain public
    /// fields, so a recipe can still override them after construction. With the defaults of
    /// BarsPiece, layer 2 lies 10 m below the first and is turned 90° further.
    /// </summary>
    protected LayeredPiece(float spacing, float twist)
    {
        layerSpacing = spacing;
        layerTwist = twist;
    }

    /// <summary>The local height of a layer in the tube.</summary>
    protected float LayerY(int layer) => -(depth + layer * layerSpacing);

    /// <summary>The turn of a layer about the column's axis, degrees.</summary>
    protected float LayerTurn(int layer) => turn + layer * layerTwist;

    /// <summary>How far below the first layer's middle the last reaches, for a layer reaching <paramref name="half"/> below its own.</summary>
    protected float LayersExtent(float half) => (layers - 1) * layerSpacing + half;
}

/// <summary>Plates from the axis to the wall: two make an I, three a Y, four an X; layers may be stacked and twisted.</summary>
public class BarsPiece : LayeredPiece
{
    /// <summary>
    /// With four arms 90° apart, a twist of 45° puts the second layer's arms in the middle of the
    /// first layer's gaps.
    /// </summary>
    public BarsPiece() : base(5f, 45f) { }

    public int arms = 4;
    public float width = 1.5f;
    public float thickness = 0.9f;
    /// <summary>
    /// Radius of a round boss on the axis; 0, the default, leaves it out.
    /// </summary>
    public float hub;

    /// <summary>
    /// Half the thickness, because a plate is centred on its layer's height: 3 layers 5 m apart and
    /// 0.9 m thick reach 2 * 5 + 0.45 = 10.45 m below the depth.
    /// </summary>
    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        // The plate runs from the axis to 0.3 m beyond the wall's face, so its flat end is buried
        // and no gap shows against the curved wall.
        float len = b.R + 0.3f;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < arms; k++)
            {
                // Arms share the full circle evenly, so two arms lie 180° apart and join into one
                // straight bar, while three lie 120° apart.
                var dir = TubeBuild.Dir(LayerTurn(l) + k * 360f / arms);
                var centre = dir * (len * 0.5f) + new Vector3(0, y, 0);
                var q = TubeBuild.AlongX(dir);
                var pose = Pose(centre, q);
                b.Static(SurfaceRole.Obstacle).Box(pose, new Vector3(len, thickness, width));
                EdgeStrips(b, centre, q, len, thickness, width);
                // The collider has the plate's full length and thickness but 90% of its width: a
                // 1.5 m plate is solid over 1.35 m, so grazing 7 cm of its drawn side does not
                // count as a hit.
                b.Box(b.Root, centre, new Vector3(len, thickness, width * 0.9f), q, ColliderTagUtils.OBSTACLE);
            }
            // The extra 0.12 m lifts the boss 6 cm clear of the plates above and below; with equal
            // heights the faces would lie in one plane and flicker.
            if (hub > 0f) b.Static(SurfaceRole.ObstacleEdge).Cylinder(MeshKit.At(new Vector3(0, y, 0)), hub, thickness + 0.12f, 20);
        }
    }

    /// <summary>Two light strips along the top edges of a plate, so its outline reads from above.</summary>
    internal static void EdgeStrips(TubeBuild b, Vector3 centre, Quaternion q, float length, float thickness, float width)
    {
        // AlongX lays local X along the plate, so its width runs along local Z. Turning that axis
        // by the same rotation gives the sideways direction for whichever way the arm points.
        var side = Vector3.Transform(Vector3.UnitZ, q);
        // Places a strip's middle 3 cm above the plate's top. Being 8 cm high, it sinks 1 cm into
        // the plate and stands 7 cm proud, which avoids coplanar faces.
        var up = new Vector3(0, thickness * 0.5f + 0.03f, 0);
        foreach (float s in new[] { -1f, 1f })
            b.Static(SurfaceRole.ObstacleEdge).Box(Pose(centre + up + side * s * (width * 0.5f - 0.14f), q), new Vector3(length, 0.08f, 0.26f));
    }
}

/// <summary>A triangular plate on the axis; the way through is around its edges. A second layer twisted by 60° makes a star.</summary>
public class TrianglePiece : LayeredPiece
{
    public TrianglePiece() : base(5f, 60f) { }

    /// <summary>Distance from the axis to the corners.</summary>
    public float size = 4.2f;
    /// <summary>
    /// Also sets the height of the spokes, which are 70% as thick as the plate.
    /// </summary>
    public float thickness = 0.9f;
    /// <summary>
    /// Adds arms from the corners to the wall, so that the way through is split into three
    /// openings.
    /// </summary>
    public bool spokes;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        // Allocated once, outside the layer loop: stack memory is freed only when the method
        // returns, so a stackalloc inside the loop would pile up with the number of layers.
        Span<Vector2> corners = stackalloc Vector2[3];
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            float t = LayerTurn(l);
            var q = MeshKit.Yaw(-t);
            var pose = Pose(new Vector3(0, y, 0), q);
            for (int k = 0; k < 3; k++)
            {
                // Corners stand at 90°, 210° and 330°, so the first points along local Z and the
                // opposite side lies at Z = -size / 2. The collider strips further down rely on
                // exactly this orientation.
                float a = (90f + k * 120f) * MathF.PI / 180f;
                corners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            }
            b.Static(SurfaceRole.Obstacle).Prism(pose, corners, thickness);
            for (int k = 0; k < 3; k++)
            {
                // The outline is two-dimensional: its Y becomes the plate's local Z, and height is
                // added afterwards.
                var a3 = new Vector3(corners[k].X, 0, corners[k].Y);
                var c3 = new Vector3(corners[(k + 1) % 3].X, 0, corners[(k + 1) % 3].Y);
                // The middle of a side lies size / 2 from the axis; the factor 0.96 draws it in a
                // little, from 2.1 m to about 2.02 m at the default size. The height is added
                // after the rotation, which is about the vertical axis and so leaves it
                // unaffected.
                var mid = Vector3.Transform((a3 + c3) * 0.5f * 0.96f, q) + new Vector3(0, y + thickness * 0.5f + 0.03f, 0);
                // Kept at full length, since the strip takes both its direction and its length
                // from it. The size must be above 0, or there is no direction to normalise.
                var edgeDir = Vector3.Transform(c3 - a3, q);
                b.Static(SurfaceRole.ObstacleEdge).Box(Pose(mid, TubeBuild.AlongX(Vector3.Normalize(edgeDir))), new Vector3(edgeDir.Length() * 0.9f, 0.08f, 0.3f));
            }
            // Strips parallel to the base, each as wide as the triangle at its narrow end: inside the plate everywhere.
            const int strips = 4;
            // From the side at -size / 2 to the corner at size: 6.3 m for the default 4.2 m.
            float height = 1.5f * size;
            for (int i = 0; i < strips; i++)
            {
                float z0 = -size * 0.5f + i * height / strips, z1 = z0 + height / strips;
                // An equilateral triangle is 2 * (size - z) / √3 wide at height z, and z1 is the
                // end nearer the corner. At size 4.2 the first strip ends at z = -0.525 and is 2 *
                // 4.725 / 1.732 = 5.46 m wide.
                float w = 2f * (size - z1) / MathF.Sqrt(3f);
                // The last strip ends at the corner itself, where the formula gives 0; the minimum
                // keeps its box from having no width.
                if (w < 0.3f) w = 0.3f;
                var centre = Vector3.Transform(new Vector3(0, 0, (z0 + z1) * 0.5f), q) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(w, thickness, height / strips), q, ColliderTagUtils.OBSTACLE);
            }
            if (!spokes) continue;
            for (int k = 0; k < 3; k++)
            {
                var dir = Vector3.Transform(Vector3.Normalize(new Vector3(corners[k].X, 0, corners[k].Y)), q);
                // A spoke starts 0.4 m inside the corner so that it overlaps the plate, and ends
                // 0.3 m beyond the wall's face.
                float from = size - 0.4f, to = b.R + 0.3f;
                var centre = dir * ((from + to) * 0.5f) + new Vector3(0, y, 0);
                var qs = TubeBuild.AlongX(dir);
                b.Static(SurfaceRole.ObstacleEdge).Box(Pose(centre, qs), new Vector3(to - from, thickness * 0.7f, 0.8f));
                b.Box(b.Root, centre, new Vector3(to - from, thickness * 0.7f, 0.75f), qs, ColliderTagUtils.OBSTACLE);
            }
        }
    }
}

/// <summary>A D: the plate covers the wall's side up to a straight edge at <see cref="chord"/> metres from the axis (negative covers more than half).</summary>
public class HalfPiece : LayeredPiece
{
    /// <summary>
    /// Half a turn per layer puts the next plate over the opening of the one before, so the way
    /// down swings from side to side.
    /// </summary>
    public HalfPiece() : base(6f, 180f) { }

    public float chord;
    public float thickness = 0.9f;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        float outer = b.R + 0.25f;
        // Keeps the straight edge at least 1 m from the wall on either side, which also keeps c /
        // outer within the range of Acos. Math.Clamp throws when its minimum exceeds its maximum,
        // so the radius must be at least 1 m.
        float c = Math.Clamp(chord, -b.R + 1f, b.R - 1f);
        // Half the angle that the arc covers, in radians. A chord of 0 gives 90° and a half disc;
        // a negative chord gives more than 90°, so the plate passes the axis.
        float half = MathF.Acos(c / outer);
        const int arc = 18;
        Span<Vector2> polygon = stackalloc Vector2[arc + 1];
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var pose = Pose(new Vector3(0, y, 0), q);
            for (int i = 0; i <= arc; i++)
            {
                // Runs from -half to +half over 19 points. The first and last lie at x = c, so the
                // side that closes the polygon is the straight edge.
                float a = -half + 2f * half * i / arc;
                polygon[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            }
            b.Static(SurfaceRole.Obstacle).Prism(pose, polygon, thickness);
            // By Pythagoras, the length of the chord at distance c in a circle of radius outer.
            // The light strip covers 95% of it and lies just inside the edge, its middle at c +
            // 0.16.
            float edgeLength = 2f * MathF.Sqrt(outer * outer - c * c);
            b.Static(SurfaceRole.ObstacleEdge).Box(Pose(Vector3.Transform(new Vector3(c + 0.16f, 0, 0), q) + new Vector3(0, y + thickness * 0.5f + 0.03f, 0), q), new Vector3(0.3f, 0.08f, edgeLength * 0.95f));
            const int strips = 4;
            // The boxes slice the plate from the straight edge to the wall, parallel to the edge.
            float span = b.R - c;
            for (int i = 0; i < strips; i++)
            {
                float x0 = c + i * span / strips, x1 = x0 + span / strips;
                // The side of the strip farther from the axis is where the circle is narrowest;
                // absolute values are needed because a negative chord gives strips on both sides
                // of the axis.
                float far = MathF.Max(MathF.Abs(x0), MathF.Abs(x1));
                // The circle's width at that far side. With R = 6 and a chord of 0, the first
                // strip spans 0 to 1.5 and is 2 * √33.75 = 11.6 m long; the last ends at the wall,
                // where the floor of 0.25 under the root leaves 1 m.
                float depthZ = 2f * MathF.Sqrt(MathF.Max(b.R * b.R - far * far, 0.25f));
                // A strip that crosses the axis contains the widest part of the circle, so it
                // takes the full diameter instead of the width at its far side.
                if (x0 < 0f && x1 > 0f) depthZ = 2f * b.R;
                var centre = Vector3.Transform(new Vector3((x0 + x1) * 0.5f, 0, 0), q) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(span / strips, thickness, depthZ), q, ColliderTagUtils.OBSTACLE);
            }
        }
    }
}

/// <summary>An O: a plate from the wall in to a round hole (moved off the axis by <see cref="offset"/>).</summary>
public class RingPiece : LayeredPiece
{
    public RingPiece() : base(6f, 180f) { }

    public float hole = 2.6f;
    public float offset;
    public float thickness = 0.9f;
    /// <summary>
    /// Name of a SurfaceRole and affects the look alone. What touching the plate means comes from
    /// the tag, so a lava ring needs both fields changed.
    /// </summary>
    public string surface = "Obstacle";
    public string tag = ColliderTagUtils.OBSTACLE;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        // An unknown name or null falls back to Obstacle without an error. The match is
        // case-sensitive, so "lava" falls back although "Lava" is found.
        var role = Enum.TryParse<SurfaceRole>(surface, out var r) ? r : SurfaceRole.Obstacle;
        float outer = b.R + 0.2f;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var off = new Vector2(offset, 0);
            b.Static(role).Ring(Pose(new Vector3(0, y, 0), q), hole, outer, thickness, 0f, 360f, 40, off);
            var holeCentre = Vector3.Transform(new Vector3(offset, 0, 0), q) + new Vector3(0, y + thickness * 0.5f, 0);
            var edge = role == SurfaceRole.Obstacle ? SurfaceRole.ObstacleEdge : role == SurfaceRole.Lava ? SurfaceRole.LavaCrust : SurfaceRole.Trim;
            b.Static(edge).Torus(MeshKit.At(holeCentre), hole + 0.1f, 0.16f, 32, 6);
            // Boxes whose inner faces touch the hole: together they leave the hole free and no gap at the wall.
            const int n = 12;
            // Twelve boxes take 30° each, and a box this wide just meets its neighbours at the
            // outer radius; 5 cm more makes them overlap. With R = 6, outer is 6.2 and the width 2
            // * 6.2 * tan 15° + 0.05 = 3.37 m.
            float w = 2f * outer * MathF.Tan(MathF.PI / n) + 0.05f;
            for (int k = 0; k < n; k++)
            {
                float deg = LayerTurn(l) + (k + 0.5f) * 360f / n;
                var dir = TubeBuild.Dir(deg);
                // The hole's offset is given in the layer's own frame, so the box's direction is
                // turned back into that frame before the two are compared.
                var local = Vector3.Transform(dir, Quaternion.Inverse(q));
                float inner = InnerRadius(new Vector2(local.X, local.Z), hole, off);
                float len = outer - inner;
                // Where an offset hole comes to within 0.2 m of the outer edge there is hardly any
                // plate left, so no box is made.
                if (len < 0.2f) continue;
                var centre = dir * (inner + len * 0.5f) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(len, thickness, w), TubeBuild.AlongX(dir), tag);
            }
        }
    }

    /// <summary>
    /// Distance from the axis, along the unit vector dir, to the far side of the hole. It is the
    /// larger root of |t * dir - offset| = inner. For a hole of 2.6 offset by 1, it gives 1 + 2.6 =
    /// 3.6 towards the offset and -1 + 2.6 = 1.6 away from it; without an offset it is the hole's
    /// radius.
    /// </summary>
    private static float InnerRadius(Vector2 dir, float inner, Vector2 offset)
    {
        float bb = Vector2.Dot(dir, offset);
        float c = offset.LengthSquared() - inner * inner;
        float disc = bb * bb - c;
        // A negative discriminant means that the line misses the hole, and a negative root that
        // the hole lies behind the axis. In both cases the plate starts at the axis, hence 0.
        return disc < 0f ? 0f : MathF.Max(bb + MathF.Sqrt(disc), 0f);
    }
}

/// <summary>Boulders on the wall, scattered over <see cref="span"/> metres; their shapes are fixed by the tube.</summary>
public class RockPiece : TubePiece
{
    public int count = 5;
    public float span = 20f;
    public float sizeMin = 1.4f;
    public float sizeMax = 2.4f;

    /// <summary>
    /// Rock centres stay above depth + span, so adding the largest size leaves room for the lowest
    /// boulder.
    /// </summary>
    public override float Extent => span + sizeMax;

    protected override void BuildPiece(TubeBuild b)
    {
        for (int i = 0; i < count; i++)
        {
            // A rock uses the seed indices i * 3 to i * 3 + 2 for its place and size, and 100 + i
            // for its shape. The two ranges stay apart up to 33 rocks; a further random value
            // needs an index of its own, or it will repeat an existing one.
            float u = RandomUtils.Value(b.Seed(i * 3));
            float size = sizeMin + (sizeMax - sizeMin) * RandomUtils.Value(b.Seed(i * 3 + 1));
            // Divides the span into one slot per rock and keeps the rock in the middle half of its
            // slot. With 5 rocks over 20 m the slots are 4 m, so for u from 0 to 1 the second rock
            // lies 5 to 7 m below the depth and neighbouring centres are at least 2 m apart.
            float d = depth + span * (i + 0.25f + 0.5f * u) / count;
            // Steps of 137.5°, the golden angle, spread any number of rocks around the wall
            // without lining them up; the random part shifts a rock by up to 20° either way.
            float deg = turn + i * 137.5f + 40f * (RandomUtils.Value(b.Seed(i * 3 + 2)) - 0.5f);
            var dir = TubeBuild.Dir(deg);
            // The centre stands 0.35 of the size in from the wall, so the back of the boulder is
            // sunk into it. The collider is a sphere of 0.78 of the size around the same centre,
            // which ignores the rock's bumps.
            var centre = dir * (b.R - size * 0.35f) + new Vector3(0, -d, 0);
            b.Static(SurfaceRole.Rock).Rock(Pose(centre, MeshKit.Yaw(deg * 3f)), size, b.Seed(100 + i));
            b.Sphere(b.Root, centre, size * 0.78f, ColliderTagUtils.OBSTACLE);
        }
    }
}

/// <summary>A spiral staircase of plates that turns as a whole: the way down winds around it.</summary>
public class SpiralPiece : TubePiece
{
    public int steps = 8;
    public float height = 12f;
    public float stepTwist = 45f;
    public float width = 2.6f;
    public float thickness = 0.6f;
    public float hub = 0.8f;
    public float pivotSpeed = 25f;
    public float helixSpeed = 20f;

    public override float Extent => height + thickness;

    protected override void BuildPiece(TubeBuild b)
    {
        // This object carries the depth and the facing, so whatever hangs below it is placed
        // around its origin. The plates and their colliders hang from the helix child and
        // therefore turn together.
        var pivot = b.Child("spiral", null, new Vector3(0, -depth, 0), TubeBuild.FacingDown);
        var spin = pivot.AddComponent<HelixRotation>();
        spin.PivotSpeed = pivotSpeed;
        spin.HelixSpeed = helixSpeed;
        var helix = b.Child("helix", pivot);
        var plates = new MeshKit();
        var edges = new MeshKit();
        var hubKit = new MeshKit();
        // Plates run from the hub's surface to 0.35 m short of the wall, leaving clearance for the
        // rotation.
        float len = b.R - 0.35f - hub;
        // In the spinner's frame local Z runs down the column and local X, Y span the section.
        for (int i = 0; i < steps; i++)
        {
            // The first step is at 0 and the last at the full height, so 8 steps over 12 m lie 12
            // / 7 = 1.71 m apart. The Max avoids dividing by zero for a single step, which then
            // sits at the top.
            float z = height * i / Math.Max(1, steps - 1);
            float a = (turn + i * stepTwist) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var centre = dir * (hub + len * 0.5f) + new Vector3(0, 0, z);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            plates.Box(Pose(centre, q), new Vector3(len, width, thickness));
            var side = Vector3.Transform(Vector3.UnitY, q);
            // Local Z points down, so the upper face that the creature sees is on the negative
            // side.
            var top = new Vector3(0, 0, -thickness * 0.5f - 0.03f);
            edges.Box(Pose(centre + top + side * (width * 0.5f - 0.14f), q), new Vector3(len, 0.26f, 0.08f));
            edges.Box(Pose(centre + top - side * (width * 0.5f - 0.14f), q), new Vector3(len, 0.26f, 0.08f));
            b.Box(helix, centre, new Vector3(len, width * 0.9f, thickness), q, ColliderTagUtils.OBSTACLE);
        }
        // The cylinder's own axis is local Y, and a quarter turn about X lays it along Z. The
        // added thickness makes its ends flush with the outer faces of the first and last plates.
        hubKit.Cylinder(Pose(new Vector3(0, 0, height * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), hub, height + thickness, 16);
        b.Draw(b.Child("plates", helix), plates.Build(b.Tube.id + " spiral"), SurfaceRole.Obstacle);
        b.Draw(b.Child("edges", helix), edges.Build(b.Tube.id + " spiral edges"), SurfaceRole.ObstacleEdge);
        b.Draw(b.Child("hub", helix), hubKit.Build(b.Tube.id + " spiral hub"), SurfaceRole.Trim);
        // A square of 1.4 times the radius is almost exactly the one that fits inside the circle
        // (√2 = 1.414), so its corners do not stick out of the round hub.
        b.Box(helix, new Vector3(0, 0, height * 0.5f), new Vector3(hub * 1.4f, hub * 1.4f, height), Quaternion.Identity, ColliderTagUtils.OBSTACLE);
    }
}

/// <summary>Blades hinged on the rim that close as the creature comes, leaving a smaller and smaller hole.</summary>
public class IrisPiece : TubePiece
{
    public int blades = 8;
    public float bladeLength = 6.4f;
    public float bladeWidth = 2.2f;
    public float thickness = 0.35f;
    public float startCloseDistance = 140f;
    public float endCloseDistance = 12f;
    public float minAperture = 28f;
    public float maxAperture = 60f;

    /// <summary>
    /// A fixed value: the lower trim ring ends about 1.1 m below the depth. Blades step down by 6
    /// cm each, so many more than the default 8 would need a larger figure.
    /// </summary>
    public override float Extent => 1.5f;

    protected override void BuildPiece(TubeBuild b)
    {
        var irisObject = b.Child("iris", null, new Vector3(0, -depth, 0));
        var iris = irisObject.AddComponent<Iris>();
        iris.startCloseDistance = startCloseDistance;
        iris.endCloseDistance = endCloseDistance;
        iris.minAperture = minAperture;
        iris.maxAperture = maxAperture;
        var blade = new MeshKit();
        // Shifted by half its length so that the blade starts at its object's origin, which is the
        // hinge; turning the object then swings the blade about its end. One mesh serves all the
        // blades.
        blade.Box(MeshKit.At(new Vector3(bladeLength * 0.5f, 0, 0)), new Vector3(bladeLength, thickness, bladeWidth));
        var bladeMesh = blade.Build(b.Tube.id + " blade");
        var edge = new MeshKit();
        edge.Box(MeshKit.At(new Vector3(bladeLength * 0.5f, thickness * 0.5f + 0.03f, bladeWidth * 0.5f - 0.15f)), new Vector3(bladeLength, 0.07f, 0.3f));
        var edgeMesh = edge.Build(b.Tube.id + " blade edge");
        var points = new SceneObject[blades];
        for (int k = 0; k < blades; k++)
        {
            var dir = TubeBuild.Dir(turn + k * 360f / blades);
            // The socket's Z points at the axis, so a blade, built along X, starts out lying along
            // the wall and leaves the hole open until it is turned.
            var socket = b.Child("socket", irisObject, dir * (b.R - 0.1f), TubeBuild.AlongZ(-dir));
            // Each blade sits a little lower than the one before, so that closing blades overlap like shingles.
            var point = b.Child("blade", socket, new Vector3(0, -k * 0.06f, 0));
            points[k] = point;
            b.Draw(b.Child("blade mesh", point), bladeMesh, SurfaceRole.Obstacle);
            b.Draw(b.Child("blade edge", point), edgeMesh, SurfaceRole.ObstacleEdge);
            b.Box(point, new Vector3(bladeLength * 0.5f, 0, 0), new Vector3(bladeLength, thickness + 0.1f, bladeWidth * 0.92f), Quaternion.Identity, ColliderTagUtils.OBSTACLE);
        }
        // The hinge objects are handed over once the loop has filled the array, in their order
        // around the rim.
        iris.points = points;
        b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, -depth + 0.5f, 0)), b.R - 0.7f, b.R + 0.2f, 0.4f, 0, 360, 40);
        b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, -depth - 0.9f, 0)), b.R - 0.7f, b.R + 0.2f, 0.4f, 0, 360, 40);
    }
}

/// <summary>Flame jets from vents in the wall, lit when the creature comes within <see cref="activationDistance"/>.</summary>
public class FirePiece : LayeredPiece
{
    /// <summary>
    /// With three jets 120° apart, a twist of 60° puts the next layer's jets between those above.
    /// </summary>
    public FirePiece() : base(5f, 60f) { }

    public int jets = 3;
    public float reach = 4.2f;
    public float width = 1.7f;
    public float activationDistance = 40f;

    public override float Extent => LayersExtent(width * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        var looks = b.Looks;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < jets; k++)
            {
                var dir = TubeBuild.Dir(LayerTurn(l) + k * 360f / jets);
                var wallPoint = dir * b.R + new Vector3(0, y, 0);
                var inward = TubeBuild.AlongZ(-dir);
                // The three boxes of a vent are stacked towards the axis: the housing's face is
                // 0.8 m from the wall, the wider striped frame's 0.85 m and the glowing mouth's
                // 0.87 m, so each shows in front of the last.
                b.Static(SurfaceRole.Vent).Box(Pose(wallPoint - dir * 0.2f, inward), new Vector3(1.9f, 1.9f, 1.2f));
                b.Static(SurfaceRole.HazardStripes).Box(Pose(wallPoint - dir * 0.75f, inward), new Vector3(2.2f, 2.2f, 0.2f));
                b.Static(SurfaceRole.Lava).Box(Pose(wallPoint - dir * 0.82f, inward), new Vector3(1.1f, 1.1f, 0.1f));

                // The fire's own object sits directly under the tube's root: its height there is its place in the column.
                var jet = b.Child("fire", null, wallPoint - dir * 0.8f, inward);
                jet.Tag = ColliderTagUtils.FIRE;
                var box = jet.AddComponent<BoxCollider>();
                // Local Z points to the axis, so the box covers the flame from the nozzle to its
                // reach.
                box.Center = new Vector3(0, 0, reach * 0.5f);
                box.Size = new Vector3(width, width, reach);
                box.IsTrigger = true;
                // Starts switched off, as the flames start unlit, so an idle jet does not burn.
                box.Enabled = false;
                Flame(jet, looks.fireOuter, looks.fireInner, reach, width * 0.6f, 1.7f, 70f);
                Flame(b.Child("core", jet), looks.fireInner, new Color(1f, 1f, 0.85f), reach * 0.8f, width * 0.35f, 1.0f, 45f);
                // Added last, when the collider and both flames exist on the jet and its child;
                // keep it after them.
                var fire = jet.AddComponent<Fire>();
                fire.activationDistance = activationDistance;
            }
        }
    }

    private static void Flame(SceneObject o, Color start, Color end, float reach, float spread, float size, float rate)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.MaxParticles = 80;
        ps.Loop = true;
        ps.PlayOnEnable = false;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = spread * 0.4f;
        // Speed times lifetime sets the flame's visible length: 2.2 * 0.32 = 0.70 of the reach at
        // the least and 2.8 * 0.42 = 1.18 at the most, or about 3 to 4.9 m for 4.2. The box
        // collider uses the plain reach, so change these figures together.
        ps.StartSpeedMin = reach * 2.2f;
        ps.StartSpeedMax = reach * 2.8f;
        ps.StartLifetimeMin = 0.32f;
        ps.StartLifetimeMax = 0.42f;
        ps.StartSizeMin = size * 0.8f;
        ps.StartSizeMax = size * 1.3f;
        ps.SizeOverLifeStart = 0.8f;
        ps.SizeOverLifeEnd = 1.9f;
        ps.StartColor = new ParticleColor(start, end);
        ps.ColorOverLifeStart = Color.White;
        // The alpha of 0 fades the particles out instead of letting them vanish at the end of
        // their life.
        ps.ColorOverLifeEnd = new Color(1f, 0.25f, 0.05f, 0f);
        ps.Additive = true;
        ps.SimulationSpace = ParticleSpace.Local;
        ps.StartRotationMax = 180f;
        ps.AngularVelocityMax = 90f;
    }
}

/// <summary>Lava shelves on the wall (sectors of a ring), glowing; or a whole ring with a hole.</summary>
public class MagmaPiece : LayeredPiece
{
    /// <summary>
    /// Two shelves of 110° leave gaps of 70°. A quarter turn per layer puts the next shelves under
    /// those gaps, with 20° of overlap at either end.
    /// </summary>
    public MagmaPiece() : base(6f, 90f) { }

    public int sectors = 2;
    public float span = 110f;
    public float reach = 3.2f;
    public float thickness = 1.2f;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        float outer = b.R + 0.2f, inner = b.R - reach;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < sectors; k++)
            {
                // The turn marks the middle of a shelf, so it starts half a span earlier: the
                // first default shelf runs from -55° to 55°.
                float from = LayerTurn(l) + k * 360f / sectors - span * 0.5f;
                float to = from + span;
                b.Static(SurfaceRole.LavaCrust).Ring(MeshKit.At(new Vector3(0, y - 0.1f, 0)), inner, outer, thickness, from, to, 16);
                // The glowing top is 0.25 m shorter at the inner lip and 2° shorter at both ends,
                // so that a border of dark crust stays visible around it.
                b.Static(SurfaceRole.Lava).Ring(MeshKit.At(new Vector3(0, y + thickness * 0.5f, 0)), inner + 0.25f, outer, 0.08f, from + 2f, to - 2f, 16);
                // Straight boxes follow the curve in steps of at most 25°, with never fewer than
                // two: 110° gives 5 boxes of 22°, and a full 360° gives 15 of 24°.
                int boxes = Math.Max(2, (int)MathF.Ceiling(span / 25f));
                float step = span / boxes;
                for (int i = 0; i < boxes; i++)
                {
                    var dir = TubeBuild.Dir(from + (i + 0.5f) * step);
                    // Dividing by 360 converts half the step to radians. The box is as wide as its
                    // slice at the outer radius, so neighbours leave no gap at the wall and
                    // overlap nearer the axis.
                    float w = 2f * outer * MathF.Tan(step * MathF.PI / 360f);
                    b.Box(b.Root, dir * (inner + reach * 0.5f) + new Vector3(0, y, 0), new Vector3(reach, thickness, w), TubeBuild.AlongX(dir), ColliderTagUtils.LAVA);
                }
            }
            // One emitter per layer, outside the sector loop, so the number of embers does not
            // grow with the number of shelves.
            var embers = b.Child("embers", null, new Vector3(0, y - 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
            var ps = embers.AddComponent<ParticleSystem>();
            ps.MaxParticles = 40;
            ps.EmissionRate = 14f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = b.R - 1f;
            ps.StartSpeedMin = 0.5f;
            ps.StartSpeedMax = 1.5f;
            ps.StartLifetimeMin = 1.2f;
            ps.StartLifetimeMax = 2.2f;
            ps.StartSizeMin = 0.15f;
            ps.StartSizeMax = 0.35f;
            ps.StartColor = new ParticleColor(b.Looks.lavaGlow, b.Looks.fireInner);
            ps.ColorOverLifeEnd = new Color(1f, 0.3f, 0.05f, 0f);
            ps.Gravity = new Vector3(0, 2.5f, 0);
            ps.Additive = true;
            ps.SimulationSpace = ParticleSpace.Local;
        }
    }
}

/// <summary>Ice: pale, glossy bars across the section, or crystal spikes growing from the wall.</summary>
public class IcePiece : LayeredPiece
{
    public IcePiece() : base(5f, 60f) { }

    /// <summary>"bars" or "spikes".</summary>
    public string style = "bars";
    public int count = 3;
    public float width = 1.6f;
    public float thickness = 1f;
    public float length = 3.8f;

    public override float Extent => LayersExtent(thickness);

    protected override void BuildPiece(TubeBuild b)
    {
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < count; k++)
            {
                float deg = LayerTurn(l) + k * 360f / count;
                var dir = TubeBuild.Dir(deg);
                // An exact match: any other text, including null, builds bars.
                if (style == "spikes")
                {
                    // A cluster of three crystals leaning inwards.
                    for (int c = 0; c < 3; c++)
                    {
                        // The side crystals stand 14° to either side and 0.7 m lower or higher
                        // than the middle one, at 70% of its length, so the cluster looks
                        // irregular without random values.
                        var d2 = TubeBuild.Dir(deg + (c - 1) * 14f);
                        float len = length * (c == 1 ? 1f : 0.7f);
                        var basePoint = d2 * (b.R + 0.2f) + new Vector3(0, y + (c - 1) * 0.7f, 0);
                        // The small upward part tilts the crystal about 14° above the horizontal;
                        // normalising is needed because the lengths along this axis are in metres.
                        var axis = Vector3.Normalize(-d2 + new Vector3(0, 0.25f, 0));
                        var centre = basePoint + axis * (len * 0.5f);
                        var q = TubeBuild.AlongY(axis) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                        Crystal(b.Static(SurfaceRole.Ice), Pose(centre, q), width * (c == 1 ? 0.8f : 0.6f), len);
                        // Begins 0.4 m along the crystal and stops short of its thin point. For
                        // the default middle crystal, 3.8 m long and 1.28 m wide, the capsule's
                        // round end finishes at 3.08 + 0.48 = 3.56 m, so the last 24 cm do not
                        // hit.
                        b.Capsule(b.Root, basePoint + axis * 0.4f, basePoint + axis * (len - width * 0.45f), width * 0.3f, ColliderTagUtils.ICE);
                    }
                }
                else
                {
                    float len = b.R + 0.3f;
                    var centre = dir * (len * 0.5f) + new Vector3(0, y, 0);
                    var q = TubeBuild.AlongX(dir);
                    b.Static(SurfaceRole.Ice).Box(Pose(centre, q), new Vector3(len, thickness, width));
                    // A ridge of smaller crystals on top makes the bar read as ice, not as a plate.
                    for (int c = 1; c <= 3; c++)
                        Crystal(b.Static(SurfaceRole.Ice), Pose(dir * (len * c / 4f) + new Vector3(0, y + thickness * 0.5f + 0.3f, 0), q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f * c)), width * 0.5f, 0.9f);
                    // Covers the bar alone; the small crystals of the ridge are decoration and
                    // have no collider.
                    b.Box(b.Root, centre, new Vector3(len, thickness, width * 0.9f), q, ColliderTagUtils.ICE);
                }
            }
        }
    }

    /// <summary>A four-sided crystal along local Y, pointed at both ends.</summary>
    private static void Crystal(MeshKit kit, Matrix4x4 pose, float width, float length)
    {
        // The shoulder is the height of a point, 30% of the length at either end, which leaves the
        // middle 40% with straight sides. For 3.8 m the sides run from -0.76 to 0.76 and the
        // points add 1.14 m each.
        float h = length * 0.5f, w = width * 0.5f, shoulder = length * 0.3f;
        Span<Vector3> ring = stackalloc Vector3[] { new(w, 0, 0), new(0, 0, w), new(-w, 0, 0), new(0, 0, -w) };
        var top = new Vector3(0, h, 0);
        var bottom = new Vector3(0, -h, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % 4];
            var a1 = a + new Vector3(0, h - shoulder, 0);
            var c1 = c + new Vector3(0, h - shoulder, 0);
            var a0 = a - new Vector3(0, h - shoulder, 0);
            var c0 = c - new Vector3(0, h - shoulder, 0);
            Face(kit, pose, a0, c0, c1, a1);
            Tri(kit, pose, a1, c1, top);
            Tri(kit, pose, c0, a0, bottom);
        }
    }

    /// <summary>
    /// Adds a triangle with three vertices of its own that share its flat normal, which keeps the
    /// crystal's edges sharp. Corners are in the crystal's local space, and the pose is applied as
    /// they are added.
    /// </summary>
    private static void Tri(MeshKit kit, Matrix4x4 pose, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // a + b + c points from the origin to the triangle's middle, so the normal is turned to
        // face away from the origin. This makes the order of the corners irrelevant to the normal,
        // but holds only for convex shapes around the local origin, such as this crystal.
        if (Vector3.Dot(n, a + b + c) < 0f) n = -n;
        int i0 = kit.Vertex(pose, a, n, new Vector2(a.X, a.Y));
        int i1 = kit.Vertex(pose, b, n, new Vector2(b.X, b.Y));
        int i2 = kit.Vertex(pose, c, n, new Vector2(c.X, c.Y));
        kit.Triangle(i0, i1, i2, Vector3.TransformNormal(n, pose));
    }

    private static void Face(MeshKit kit, Matrix4x4 pose, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(kit, pose, a, b, c);
        Tri(kit, pose, a, c, d);
    }
}

/// <summary>A chainsaw bar across the section (or two crossed) turning slowly about the axis.</summary>
public class ChainsawPiece : TubePiece
{
    public int bars = 1;
    public float width = 1.3f;
    public float thickness = 0.5f;
    public float speed = 35f;

    public override float Extent => 1f;

    protected override void BuildPiece(TubeBuild b)
    {
        var pivot = b.Child("chainsaw", null, new Vector3(0, -depth, 0), TubeBuild.FacingDown);
        var spin = pivot.AddComponent<HelixRotation>();
        spin.PivotSpeed = speed;
        // An empty child made first, before the bar, teeth and motor, which hang from the pivot
        // itself. The sweeping lasers and the saw arms follow the same pattern; keep the order
        // when adding children.
        b.Child("blade holder", pivot);
        var body = new MeshKit();
        var teeth = new MeshKit();
        var housing = new MeshKit();
        // The bar crosses the whole section and enters the wall by 0.2 m at both ends.
        float len = 2f * b.R + 0.4f;
        for (int i = 0; i < bars; i++)
        {
            // Divides 180° and not 360°, because a bar reaches out on both sides of the axis: two
            // bars stand at 0° and 90°.
            float a = (turn + i * 180f / bars) * MathF.PI / 180f;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            body.Box(Pose(Vector3.Zero, q), new Vector3(len, width, thickness));
            var side = Vector3.Transform(Vector3.UnitY, q);
            var along = Vector3.Transform(Vector3.UnitX, q);
            // Rounding down gives whole teeth, and the next step spreads them over the exact
            // length. With R = 6 the bar is 12.4 m long and has 22 teeth per side, 0.564 m apart.
            int n = (int)(len / 0.55f);
            for (int t = 0; t < n; t++)
            {
                float x = -len * 0.5f + (t + 0.5f) * len / n;
                foreach (float s in new[] { -1f, 1f })
                {
                    var p = along * x + side * s * (width * 0.5f + 0.12f);
                    // An eighth of a turn sets the square on its corner, so that a point faces
                    // outwards.
                    teeth.Box(Pose(p, q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f)), new Vector3(0.28f, 0.28f, thickness * 0.6f));
                }
            }
            // The added 0.3 m brings 15 cm of the teeth on both sides into the collider.
            b.Box(pivot, Vector3.Zero, new Vector3(len, width + 0.3f, thickness + 0.1f), q, ColliderTagUtils.SAW);
        }
        housing.Cylinder(Pose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), 1.1f, thickness + 0.5f, 20);
        b.Draw(b.Child("bar", pivot), body.Build(b.Tube.id + " chainsaw"), SurfaceRole.HazardStripes);
        b.Draw(b.Child("teeth", pivot), teeth.Build(b.Tube.id + " chainsaw teeth"), SurfaceRole.Steel);
        b.Draw(b.Child("motor", pivot), housing.Build(b.Tube.id + " chainsaw motor"), SurfaceRole.Vent);
    }
}

/// <summary>Toothed discs spinning flat out of the wall; with <see cref="armSpeed"/> they ride on arms turning about the axis.</summary>
public class CircularSawPiece : LayeredPiece
{
    public CircularSawPiece() : base(5f, 60f) { }

    public int count = 3;
    public float radius = 2.4f;
    /// <summary>How much of the disc's radius stands out of the wall.</summary>
    public float reach = 1.6f;
    public float spinSpeed = 540f;
    public float armSpeed;

    public override float Extent => LayersExtent(0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        var disc = new MeshKit();
        const int teeth = 18;
        Span<Vector2> star = stackalloc Vector2[teeth * 2];
        for (int i = 0; i < teeth * 2; i++)
        {
            float a = i * MathF.PI / teeth;
            float r = i % 2 == 0 ? radius : radius * 0.86f;
            // Outer points are moved 0.08 radians forward while inner ones stay in place, which
            // gives the teeth a slant like a saw's.
            star[i] = new Vector2(MathF.Cos(a + (i % 2 == 0 ? 0.08f : 0f)), MathF.Sin(a + (i % 2 == 0 ? 0.08f : 0f))) * r;
        }
        // Built flat in the spinner's section plane (local X, Y), facing up the column (local -Z).
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        disc.Prism(Pose(Vector3.Zero, flat), star, 0.18f);
        var discMesh = disc.Build(b.Tube.id + " saw");
        var hubKit = new MeshKit();
        hubKit.Cylinder(Pose(new Vector3(0, 0, -0.05f), flat), radius * 0.3f, 0.32f, 16);
        var hubMesh = hubKit.Build(b.Tube.id + " saw hub");
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            // Also serves as the switch between the two mountings: it stays the root for discs
            // fixed to the wall and becomes the arm for riding ones, and later steps compare it
            // with the root.
            SceneObject holderParent = b.Root;
            Vector3 origin = new(0, y, 0);
            if (armSpeed != 0f)
            {
                var arm = b.Child("saw arm", null, origin, TubeBuild.FacingDown);
                // Neighbouring layers turn in opposite directions.
                arm.AddComponent<HelixRotation>().PivotSpeed = armSpeed * (l % 2 == 0 ? 1f : -1f);
                b.Child("arm holder", arm);
                holderParent = arm;
                origin = Vector3.Zero;
            }
            for (int k = 0; k < count; k++)
            {
                float deg = LayerTurn(l) + k * 360f / count;
                var dir = TubeBuild.Dir(deg);
                // The disc's centre stands (radius - reach) outside the tube's inner face, so `reach` of it shows.
                float cr = b.R + radius - reach;
                Vector3 centre;
                Quaternion holderRotation;
                if (holderParent == b.Root)
                {
                    centre = dir * cr + origin;
                    holderRotation = TubeBuild.FacingDown;
                }
                else
                {
                    // On the arm: the arm's frame has the section in local X, Y.
                    float a = deg * MathF.PI / 180f;
                    centre = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * cr;
                    // The arm already faces down the column, so the holder needs no turn of its
                    // own; adding the facing again would tip the disc over.
                    holderRotation = Quaternion.Identity;
                }
                var holder = b.Child("saw holder", holderParent, centre, holderRotation);
                var spin = holder.AddComponent<HelixRotation>();
                spin.HelixSpeed = spinSpeed * (k % 2 == 0 ? 1f : -1f);
                var blade = b.Child("saw blade", holder);
                b.Draw(blade, discMesh, SurfaceRole.Steel);
                b.Draw(b.Child("saw hub", holder), hubMesh, SurfaceRole.HazardStripes);
                // A disc turning in its own plane does not change shape: its colliders stay on the still holder.
                var sz = new Vector3(radius * 1.5f, radius * 1.5f, 0.4f);
                b.Box(holder, Vector3.Zero, sz, Quaternion.Identity, ColliderTagUtils.SAW);
                b.Box(holder, Vector3.Zero, sz, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), ColliderTagUtils.SAW);
                if (holderParent == b.Root)
                    b.Static(SurfaceRole.HazardStripes).Box(Pose(dir * (b.R + 0.1f) + origin + new Vector3(0, 0.5f, 0), TubeBuild.AlongZ(-dir)), new Vector3(radius * 1.4f, 0.5f, 0.5f));
            }
            if (holderParent != b.Root)
            {
                var armKit = new MeshKit();
                for (int k = 0; k < count; k++)
                {
                    float a = (LayerTurn(l) + k * 360f / count) * MathF.PI / 180f;
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                    float armLength = b.R + radius - reach;
                    // Local Z runs down, so the arms lie 0.35 m below the discs and do not cut
                    // through them.
                    armKit.Box(Pose(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (armLength * 0.5f) + new Vector3(0, 0, 0.35f), q), new Vector3(armLength, 0.5f, 0.35f));
                }
                armKit.Cylinder(Pose(new Vector3(0, 0, 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), 0.9f, 0.6f, 16);
                b.Draw(b.Child("arms", holderParent), armKit.Build(b.Tube.id + " saw arms"), SurfaceRole.Vent);
                b.Box(holderParent, new Vector3(0, 0, 0.35f), new Vector3(1.3f, 1.3f, 0.6f), Quaternion.Identity, ColliderTagUtils.SAW);
            }
        }
    }
}

/// <summary>Red-hot pipes across the section, side by side; a second layer crosses the first.</summary>
public class HeatingPipesPiece : LayeredPiece
{
    public HeatingPipesPiece() : base(3.5f, 90f) { }

    public int count = 3;
    public float spacing = 3.2f;
    public float radius = 0.45f;

    public override float Extent => LayersExtent(radius);

    protected override void BuildPiece(TubeBuild b)
    {
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var along = Vector3.Transform(Vector3.UnitX, q);
            var across = Vector3.Transform(Vector3.UnitZ, q);
            for (int k = 0; k < count; k++)
            {
                // Centres the row on the axis: three pipes lie at -3.2, 0 and 3.2, and two at -1.6
                // and 1.6.
                float offset = (k - (count - 1) * 0.5f) * spacing;
                // Pipes within 1 m of the wall, or beyond it, are left out, so a large count or
                // spacing gives fewer pipes than asked for. It also keeps the root below from
                // going negative.
                if (MathF.Abs(offset) > b.R - 1f) continue;
                // Half the chord at this offset, plus 0.2 m into the wall: with R = 6 and an
                // offset of 3.2 it is 5.08 + 0.2 = 5.28 m. The buried ends need no caps.
                float half = MathF.Sqrt(b.R * b.R - offset * offset) + 0.2f;
                var centre = across * offset + new Vector3(0, y, 0);
                var axisRotation = TubeBuild.AlongY(along);
                b.Static(SurfaceRole.HotPipe).Cylinder(Pose(centre, axisRotation), radius, half * 2f, 16, caps: false);
                foreach (float s in new[] { -1f, 1f })
                {
                    b.Static(SurfaceRole.Vent).Cylinder(Pose(centre + along * s * (half - 0.5f), axisRotation), radius + 0.18f, 0.9f, 16);
                    b.Static(SurfaceRole.Vent).Cylinder(Pose(centre + along * s * (half * 0.35f), axisRotation), radius + 0.08f, 0.25f, 16);
                }
                // The end points are drawn back by the radius because the capsule's round ends add
                // it again, so the collider is as long as the pipe.
                b.Capsule(b.Root, centre - along * (half - radius), centre + along * (half - radius), radius, ColliderTagUtils.RESISTANCE);
            }
        }
    }
}

/// <summary>Thin bright beams across the section; "parallel" chords or a "grid" of two crossed layers, optionally sweeping.</summary>
public class LaserPiece : TubePiece
{
    public string pattern = "parallel";
    public int count = 3;
    public float spacing = 2.6f;
    public float sweepSpeed;
    public float layerSpacing = 0.8f;

    public override float Extent => pattern == "grid" ? layerSpacing + 0.3f : 0.3f;

    protected override void BuildPiece(TubeBuild b)
    {
        SceneObject parent = b.Root;
        var origin = new Vector3(0, -depth, 0);
        var frame = Quaternion.Identity;
        if (sweepSpeed != 0f)
        {
            var pivot = b.Child("laser sweep", null, origin, TubeBuild.FacingDown);
            pivot.AddComponent<HelixRotation>().PivotSpeed = sweepSpeed;
            b.Child("laser holder", pivot);
            parent = pivot;
            origin = Vector3.Zero;
            // Beams are worked out in the tube's frame in both modes. Under the turned pivot this
            // inverse cancels its facing, so they start where still beams would be; the origin is
            // zero there because the pivot already holds the depth.
            frame = Quaternion.Inverse(TubeBuild.FacingDown);
        }
        var beams = new MeshKit();
        var glow = new MeshKit();
        var emitters = new MeshKit();
        int layers = pattern == "grid" ? 2 : 1;
        for (int l = 0; l < layers; l++)
        {
            var q = MeshKit.Yaw(-(turn + l * 90f));
            var along = Vector3.Transform(Vector3.UnitX, q);
            var across = Vector3.Transform(Vector3.UnitZ, q);
            var down = new Vector3(0, -l * layerSpacing, 0);
            for (int k = 0; k < count; k++)
            {
                float offset = (k - (count - 1) * 0.5f) * spacing;
                // Skips beams less than 0.8 m from the wall, which keeps the root real and the
                // beam long enough for the 0.3 m taken off both ends of its collider.
                if (MathF.Abs(offset) > b.R - 0.8f) continue;
                float half = MathF.Sqrt(b.R * b.R - offset * offset);
                // In the spinner's frame, positions are the tube's turned by the inverse of its facing.
                var centre = Vector3.Transform(across * offset + down, frame) + origin;
                var axis = Vector3.Transform(along, frame);
                var axisRotation = TubeBuild.AlongY(axis);
                beams.Cylinder(Pose(centre, axisRotation), 0.06f, half * 2f, 8, caps: false);
                glow.Cylinder(Pose(centre, axisRotation), 0.3f, half * 2f - 0.3f, 12, caps: false);
                foreach (float s in new[] { -1f, 1f })
                    emitters.Box(Pose(centre + axis * s * (half - 0.1f), TubeBuild.AlongY(axis)), new Vector3(0.6f, 0.7f, 0.6f));
                // Hits within 0.16 m of the beam's middle, between the bright core of 0.06 and the
                // glow of 0.3. It hangs from the same parent as the meshes, so it sweeps along
                // with them.
                b.Capsule(parent, centre - axis * (half - 0.3f), centre + axis * (half - 0.3f), 0.16f, ColliderTagUtils.LASER, trigger: true);
            }
        }
        b.Draw(b.Child("beams", parent), beams.Build(b.Tube.id + " beams"), SurfaceRole.Laser);
        b.Draw(b.Child("beam glow", parent), glow.Build(b.Tube.id + " beam glow"), SurfaceRole.LaserGlow);
        b.Draw(b.Child("emitters", parent), emitters.Build(b.Tube.id + " emitters"), SurfaceRole.Vent);
    }
}

/// <summary>Decoration for quiet tubes: glowing lamps in rings on the wall, or the checkered band of the start.</summary>
public class LampsPiece : TubePiece
{
    public int rings = 3;
    public float spacing = 12f;
    public int lamps = 8;
    /// <summary>"lamps", "band" (a glowing ring band) or "start" (the checkered start band).</summary>
    public string style = "lamps";

    /// <summary>
    /// Lamps and bands lie against the wall and leave nothing to avoid, so the gate is turned off.
    /// </summary>
    public LampsPiece() => gate = false;

    public override float Extent => (rings - 1) * spacing;

    protected override void BuildPiece(TubeBuild b)
    {
        for (int r = 0; r < rings; r++)
        {
            float y = -(depth + r * spacing);
            switch (style)
            {
                case "start":
                {
                    var band = new MeshKit();
                    // The band stands 6 cm in front of the wall so that the two surfaces do not
                    // coincide. It is 3 m high, and the trim rings at 1.6 m above and below its
                    // middle cover its edges.
                    StartBand(band, b.R - 0.06f, y, 3f);
                    // The vertices already hold their place in the tube, so the identity matrix is
                    // right here; a pose with the height would apply it twice.
                    b.Static(SurfaceRole.Start).Append(band, Matrix4x4.Identity);
                    b.Static(SurfaceRole.Trim).Torus(MeshKit.At(new Vector3(0, y + 1.6f, 0)), b.R - 0.1f, 0.2f, 48, 6);
                    b.Static(SurfaceRole.Trim).Torus(MeshKit.At(new Vector3(0, y - 1.6f, 0)), b.R - 0.1f, 0.2f, 48, 6);
                    break;
                }
                case "band":
                    b.Static(SurfaceRole.Lamp).Torus(MeshKit.At(new Vector3(0, y, 0)), b.R - 0.05f, 0.16f, 48, 6);
                    b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, y - 0.45f, 0)), b.R - 0.35f, b.R + 0.1f, 0.3f, 0, 360, 40);
                    break;
                // Takes "lamps" and any style not named above.
                default:
                    for (int k = 0; k < lamps; k++)
                    {
                        // With 8 lamps, 45° apart, the extra 22.5° per ring places them midway
                        // between the lamps of the ring above.
                        var dir = TubeBuild.Dir(turn + r * 22.5f + k * 360f / lamps);
                        var q = TubeBuild.AlongZ(-dir);
                        b.Static(SurfaceRole.Trim).Box(Pose(dir * (b.R - 0.05f) + new Vector3(0, y, 0), q), new Vector3(1.2f, 0.7f, 0.25f));
                        b.Static(SurfaceRole.Lamp).Box(Pose(dir * (b.R - 0.2f) + new Vector3(0, y, 0), q), new Vector3(0.8f, 0.35f, 0.12f));
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Makes an open cylinder seen from inside: its normals point to the axis. U runs once around
    /// the tube and V from 0 at the bottom to 1 at the top, so the pattern's repeat depends on the
    /// surface it is drawn with.
    /// </summary>
    private static void StartBand(MeshKit kit, float radius, float y, float height)
    {
        const int segments = 48;
        var m = Matrix4x4.Identity;
        // Indices count from the vertices already in the kit, so the band can also be added to one
        // that is not empty.
        int start = kit.VertexCount;
        // Runs one step past the last segment: the 49th pair repeats the first position with U =
        // 1. Sharing the first pair instead would squeeze the whole texture backwards into the
        // last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            kit.Vertex(m, dir * radius + new Vector3(0, y - height * 0.5f, 0), -dir, new Vector2((float)i / segments, 0));
            kit.Vertex(m, dir * radius + new Vector3(0, y + height * 0.5f, 0), -dir, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            // Goes around the quad: bottom, next bottom, next top, top. A pair holds its bottom
            // vertex first, so the next segment's pair starts two indices on.
            kit.Quad(a, a + 2, a + 3, a + 1);
        }
    }
}
