namespace LE;

public sealed partial class Livery
{
    /// <summary>
    /// One decal: a picture or a line of text placed in the decal texture plane. Writing a property
    /// stores the value and re-applies the whole decal to its scene element, so what is drawn follows
    /// the record. Main thread only.
    /// </summary>
    public sealed class Decal
    {
        public int groupId;
        public bool visible;
        public int layer;
        public DecalType type;
        public int decalTextureIndex;
        /// <summary>Centre in the texture plane.</summary>
        public Vector3 position;
        /// <summary>Euler angles in degrees; the editor only sets z.</summary>
        public Vector3 rotation;
        public Vector3 scale;
        public bool mirrored;
        public bool mirroredFlip;
        public Color color;
        public string? text;
        public int font;
        public int fontStyle;
        public int fontEffect;

        /// <summary>The owning livery (not stored).</summary>
        public Livery? livery;
        /// <summary>The decal's editor list entry (not stored).</summary>
        public UIPlacedDecalElement? ui;
        /// <summary>The object drawing the decal (not stored).</summary>
        public DecalElement? de;

        /// <summary>A new decal: no group, visible, layer 0, picture 0 at the origin, unit scale, white, text "Text".</summary>
        public Decal()
        {
            groupId = -1;
            visible = true;
            scale = Vector3.One;
            color = new Color(1f, 1f, 1f, 1f);
            text = "Text";
        }

        // As a file leaves a decal before its members are read: every field zero.
        Decal(bool zero) { }

        internal static Decal CreateUnset() => new(true);

        public int GroupId { get => groupId; set { groupId = value; Reapply(); } }
        public bool Visible { get => visible; set { visible = value; Reapply(); } }
        public int Layer { get => layer; set { layer = value; Reapply(); } }
        public DecalType Type { get => type; set { type = value; Reapply(); } }
        public int DecalTextureIndex { get => decalTextureIndex; set { decalTextureIndex = value; Reapply(); } }
        public Vector3 Position { get => position; set { position = value; Reapply(); } }
        public Vector3 Rotation { get => rotation; set { rotation = value; Reapply(); } }
        public Vector3 Scale { get => scale; set { scale = value; Reapply(); } }
        public bool Mirrored { get => mirrored; set { mirrored = value; Reapply(); } }

        public bool MirroredFlip
        {
            get => mirroredFlip;
            set
            {
                mirroredFlip = value;
                Log.Info(value ? "True" : "False");
                Reapply();
            }
        }

        public Color Color { get => color; set { color = value; Reapply(); } }
        public string? Text { get => text; set { text = value; Reapply(); } }
        public int Font { get => font; set { font = value; Reapply(); } }
        public int FontStyle { get => fontStyle; set { fontStyle = value; Reapply(); } }
        public int FontEffect { get => fontEffect; set { fontEffect = value; Reapply(); } }

        void Reapply() => de?.Setup(this);

        /// <summary>A new decal with the fifteen stored fields of source (owner, list entry and element unset).</summary>
        public static Decal CreateCopy(Decal source) => new()
        {
            GroupId = source.GroupId,
            Visible = source.Visible,
            Layer = source.Layer,
            Type = source.Type,
            DecalTextureIndex = source.DecalTextureIndex,
            Position = source.Position,
            Rotation = source.Rotation,
            Scale = source.Scale,
            Mirrored = source.Mirrored,
            MirroredFlip = source.MirroredFlip,
            Color = source.Color,
            Text = source.Text,
            Font = source.Font,
            FontStyle = source.FontStyle,
            FontEffect = source.FontEffect,
        };

        /// <summary>Makes l the owner and refreshes the list entry and scene element when they exist.</summary>
        public void Setup(Livery l)
        {
            livery = l;
            ui?.Setup(this);
            de?.Setup(this);
        }

        /// <summary>Destroys the list entry and the scene element when they exist.</summary>
        public void Destroy()
        {
            ui?.Destroy();
            de?.Destroy();
        }
    }
}
