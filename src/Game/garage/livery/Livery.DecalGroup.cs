using Apexline.Game.Race;

namespace LE;

public sealed partial class Livery
{
    /// <summary>
    /// A named group of decals that move, turn, scale, hide and mirror together. Its bounds (a box in
    /// the texture plane, z zero) are recomputed from the members after every group-wide change.
    /// Main thread only.
    /// </summary>
    public sealed class DecalGroup
    {
        /// <summary>Box round the members (not stored); extents (-9000, -9000, 0) with no members.</summary>
        public Bounds bounds;
        public string? GroupName;
        public int GroupId;
        public int Layer;
        /// <summary>Current group scale factor.</summary>
        public float scale;
        /// <summary>Current group turn, degrees about z.</summary>
        public float rotation;
        public bool IsVisible;
        public bool Mirrored;
        public bool FlipMirrored;
        /// <summary>The group's editor list entry (not stored).</summary>
        public UIDecalGroupElement? ui;
        /// <summary>The members (not stored; none after reading until rebuilt from the decals' group ids).</summary>
        public List<Decal>? decals;

        public DecalGroup()
        {
            GroupName = "";
            GroupId = -1;
            scale = 1f;
            IsVisible = true;
        }

        // As a file leaves a group before its members are read: every field zero.
        DecalGroup(bool zero) { }

        internal static DecalGroup CreateUnset() => new(true);

        /// <summary>The bounds' centre (z 0).</summary>
        public Vector3 Center => bounds.Center;

        /// <summary>Recomputes the bounds from the members' positions and half scales (rotation ignored).</summary>
        public void OnPartUpdated()
        {
            var max = new Vector2(-9000f, -9000f);
            var min = new Vector2(9000f, 9000f);
            if (decals != null)
                foreach (var d in decals)
                {
                    var half = new Vector2(d.scale.X, d.scale.Y) * 0.5f;
                    var p = new Vector2(d.position.X, d.position.Y);
                    max = Vector2.Max(max, p + half);
                    min = Vector2.Min(min, p - half);
                }
            var extents = (max - min) * 0.5f;
            var centre = max - extents;
            bounds = new Bounds(new Vector3(centre, 0f), new Vector3(extents * 2f, 0f));
        }

        public void SetMirrored(bool m)
        {
            Mirrored = m;
            if (decals != null) foreach (var d in decals) d.Mirrored = m;
        }

        public void SetMirroredFlip(bool m)
        {
            FlipMirrored = m;
            if (decals != null) foreach (var d in decals) d.MirroredFlip = m;
        }

        public void SetVisible(bool v)
        {
            IsVisible = v;
            if (decals != null) foreach (var d in decals) d.Visible = v;
        }

        /// <summary>Moves every member so that the group's centre lands on p. Allocates nothing.</summary>
        public void SetPosition(Vector3 p)
        {
            if (decals == null) return;
            var c = bounds.Center;
            foreach (var d in decals) d.Position = p + (d.position - c);
            OnPartUpdated();
        }

        /// <summary>
        /// Scales every member's size and distance from the centre by s over the previous factor (a
        /// previous factor that is not a positive finite number counts as 1). A new factor that is not
        /// positive and finite is refused (logged), so no infinite positions come about.
        /// </summary>
        public void SetScale(float s)
        {
            // A zero, negative or non-finite factor would put members at infinity or fold them over.
            if (!float.IsFinite(s) || s <= 0f)
            {
                Log.Warning("DecalGroup.SetScale: refused scale " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            float previous = float.IsFinite(scale) && scale > 0f ? scale : 1f;
            float a = s / previous;
            var c = bounds.Center;
            if (decals != null)
            {
                foreach (var d in decals) d.Scale = d.scale * a;
                foreach (var d in decals) d.Position = c + a * (d.position - c);
            }
            scale = s;
            OnPartUpdated();
        }

        /// <summary>Turns every member about the centre by r minus the previous turn (positions and z angles).</summary>
        public void SetRotation(float r)
        {
            var c = bounds.Center;
            var t1 = new FakeTransform(c, Rotations.Euler(0f, 0f, rotation));
            var t2 = new FakeTransform(c, Rotations.Euler(0f, 0f, r));
            if (decals != null)
                foreach (var d in decals)
                {
                    d.Position = t2.TransformPoint(t1.InverseTransformPoint(d.position));
                    d.Rotation = Rotations.ToEuler(t2.TransformRotation(t1.InverseTransformRotation(Rotations.Euler(d.rotation))));
                }
            rotation = r;
            OnPartUpdated();
        }

        /// <summary>The mirror across the sides' line of pos relative to the centre (d negated when flipped).</summary>
        public Vector3 GetMirroredPos(Vector3 pos, bool flipped)
        {
            var c = bounds.Center;
            var d = pos - c;
            if (flipped) d = -d;
            return new Vector3(c.X + d.X, LiveryEditor.MirrorY(c.Y) + d.Y, c.Z + d.Z);
        }

        /// <summary>The group's layout carried to the mirrored centre and turned half a turn (not reflected).</summary>
        public Vector3 GetMirroredFlipPos(Vector3 pos)
        {
            var c = bounds.Center;
            var t1 = new FakeTransform(c, Rotations.Euler(0f, 0f, rotation));
            var t2 = new FakeTransform(new Vector3(c.X, LiveryEditor.MirrorY(c.Y), c.Z), Rotations.Euler(0f, 0f, 180f - rotation));
            return t2.TransformPoint(t1.InverseTransformPoint(pos));
        }

        /// <summary>True (destroying the list entry first) when the group has no members.</summary>
        public bool ShouldBeRemoved()
        {
            if (decals != null && decals.Count > 0) return false;
            Destroy();
            return true;
        }

        public void Destroy() => ui?.Destroy();
    }
}
