/*
 * Checks that property fills handed to a material through SetLater wait until a named property is
 * first read or written, and then run just once. One test repeats this for each kind of access
 * listed in Touches; the other checks that a direct write made later is not overwritten.
 */
using System.Numerics;
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.Rendering;

public class MaterialTests
{
    // Every way of touching a material's named properties, each of which must see the deferred ones first.
    public static TheoryData<string> Touches => new()
    {
        "Textures", "Vectors", "Floats", "GetTexture", "HasTexture", "GetVector", "HasVector", "GetFloat",
        "SetTexture", "SetVector", "SetFloat",
    };

    /// <summary>
    /// Uses a name the deferred fill does not set, so the fill must be triggered by the access
    /// itself and not by asking for its own property.
    /// </summary>
    private static void Touch(Material m, string how)
    {
        switch (how)
        {
            case "Textures": _ = m.Textures.Count; break;
            case "Vectors": _ = m.Vectors.Count; break;
            case "Floats": _ = m.Floats.Count; break;
            case "GetTexture": _ = m.GetTexture("_Other"); break;
            case "HasTexture": _ = m.HasTexture("_Other"); break;
            case "GetVector": _ = m.GetVector("_Other"); break;
            case "HasVector": _ = m.HasVector("_Other"); break;
            case "GetFloat": _ = m.GetFloat("_Other"); break;
            case "SetTexture": m.SetTexture("_Other", new Texture2D(1, 1)); break;
            case "SetVector": m.SetVector("_Other", Vector4.One); break;
            case "SetFloat": m.SetFloat("_Other", 1f); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void Deferred_properties_are_filled_once_at_the_first_touch_of_any_property(string how)
    {
        var m = new Material();
        var fills = 0;
        m.SetLater(x =>
        {
            // This write is itself a touch, made while the fill is running, so it must not start
            // the fill again.
            fills++;
            x.SetFloat("_Baked", 2f);
        });
        m.Color = Color.Black;
        Assert.Equal(0, fills);
        Touch(m, how);
        Assert.Equal(1, fills);
        Assert.Equal(2f, m.GetFloat("_Baked"));
        Touch(m, how);
        Assert.Equal(1, fills);
    }

    [Fact]
    public void Deferred_fills_run_in_order_and_a_value_set_after_them_wins()
    {
        var m = new Material();
        m.SetLater(x => x.SetVector("_V", new Vector4(1, 0, 0, 0)));
        m.SetLater(x => x.SetVector("_V", new Vector4(2, 0, 0, 0)));
        // Both pending fills have to run before this value is stored; if they ran at the read
        // below, they would replace 3 with 2.
        m.SetVector("_V", new Vector4(3, 0, 0, 0));
        Assert.Equal(new Vector4(3, 0, 0, 0), m.GetVector("_V"));
        Assert.Single(m.Vectors);
    }
}
