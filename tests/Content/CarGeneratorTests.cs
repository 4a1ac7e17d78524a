/*
 * Generates a car of each body type and checks that its triangles are wound to face outwards. Each
 * face's normal is compared with a direction from the inside of the body to the face, and a few
 * misjudged faces are tolerated.
 */
using Apexline.Content.Cars;

namespace Apexline.Tests.Content;

public class CarGeneratorTests
{
    static CarDefinition Def(CarType t) => new() { id = 0, name = "Test", carType = t };

    public static TheoryData<CarType> Types() => new(Enum.GetValues<CarType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void BodyAndGlassFaceOutwards(CarType type)
    {
        var g = new CarPartsGenerator(Def(type));
        var (body, glass) = g.Body.Build();
        // A convertible's windshield is a two-sided pane, so only closed cars' glass is checked.
        foreach (var mesh in type == CarType.Convertible ? [body] : new[] { body, glass })
        {
            int inward = 0, total = 0;
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A triangle with next to no area has no usable normal and is left out of the
                // total too.
                if (n.LengthSquared() < 1e-12f) continue;
                var centroid = (a + b + c) / 3f;
                // Away from the section's middle: on the centre line, halfway between its keel and its top.
                float f = Math.Clamp((centroid.Z - g.Body.ZRear) / g.Def.length, 0f, 1f);
                var from = new Vector3(centroid.X, centroid.Y - (MathF.Min(g.Body.Bottom(f), g.Body.Belt(f) - 0.05f) + g.Body.Top(f)) * 0.5f, 0f);
                // Faces at the very nose and tail look along the car, so there the direction is
                // taken along Z from the origin.
                if (MathF.Abs(centroid.Z - g.Body.ZFront) < 0.02f || MathF.Abs(centroid.Z - g.Body.ZRear) < 0.02f) from = new Vector3(0, 0, centroid.Z);
                total++;
                if (Vector3.Dot(n, from) < 0f) inward++;
            }
            // Whole-number division: of 1240 faces 24 may point inwards, of fewer than 50 none.
            Assert.True(inward <= total / 50, $"{type} {mesh.Name}: {inward} of {total} faces point inwards");
        }
    }
}
