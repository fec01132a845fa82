namespace Flickfist.Engine;

/// <summary>A filled shape in the element's rectangle: a colour, optionally modulating a texture.</summary>
public sealed class Image : Graphic
{
    private float _cornerRadius = 24f;

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value != _raycastTarget) UIChanges.Note();
            _raycastTarget = value;
        }
    }

    private bool _raycastTarget = true;

    /// <summary>Drawn stretched over the rectangle and multiplied by the colour; null for a plain fill.</summary>
    public Texture2D? Texture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Corner radius of a <see cref="ImageShape.RoundedRect"/>, reference pixels (default 24); at most half the shorter side.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = value < 0 ? 0 : value;
    }

    /// <summary>Multiplies the colour; buttons write their hover, pressed and disabled looks here.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Draw the colour as its grey of equal brightness (a disabled control).</summary>
    public bool Greyed { get; set; }

    /// <summary>The colour to draw before canvas-group alpha: grey if greyed, then tinted.</summary>
    public Color DisplayColor
    {
        get
        {
            var c = Color;
            if (Greyed)
            {
                var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
                c = new Color(l, l, l, c.A);
            }
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }
}
