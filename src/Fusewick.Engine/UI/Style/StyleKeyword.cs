namespace Fusewick.Engine.UI;

/// <summary>How a style value is meant: <see cref="Undefined"/> means the value itself counts.</summary>
public enum StyleKeyword
{
    /// <summary>The value is set and used.</summary>
    Undefined,
    /// <summary>Not set: a lower-priority source decides (writing it clears an inline value).</summary>
    Null,
    Auto,
    None,
    /// <summary>The property's default, ignoring class rules and inheritance.</summary>
    Initial,
}

public enum LengthUnit { Pixel, Percent }

/// <summary>A length in pixels or in percent of the parent.</summary>
public readonly record struct Length(float Value, LengthUnit Unit = LengthUnit.Pixel)
{
    public static Length Px(float value) => new(value, LengthUnit.Pixel);
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public float Resolve(float reference) => Unit == LengthUnit.Percent ? reference * Value / 100f : Value;

    public override string ToString() => Unit == LengthUnit.Percent ? $"{Value}%" : $"{Value}px";
}

/// <summary>A style length: a value with its unit, or a keyword.</summary>
public readonly record struct StyleLength(Length Value, StyleKeyword Keyword = StyleKeyword.Undefined)
{
    public StyleLength(StyleKeyword keyword) : this(default, keyword) { }

    public bool IsSet => Keyword != StyleKeyword.Null;

    public static implicit operator StyleLength(float px) => new(Length.Px(px));
    public static implicit operator StyleLength(Length length) => new(length);
    public static implicit operator StyleLength(StyleKeyword keyword) => new(keyword);

    public override string ToString() => Keyword == StyleKeyword.Undefined ? Value.ToString() : Keyword.ToString();
}

/// <summary>A style value of any other kind: a value, or a keyword.</summary>
public readonly record struct StyleValue<T>(T Value, StyleKeyword Keyword = StyleKeyword.Undefined)
{
    public StyleValue(StyleKeyword keyword) : this(default!, keyword) { }

    public bool IsSet => Keyword != StyleKeyword.Null;

    public static implicit operator StyleValue<T>(T value) => new(value);
    public static implicit operator StyleValue<T>(StyleKeyword keyword) => new(keyword);

    public override string ToString() => Keyword == StyleKeyword.Undefined ? $"{Value}" : Keyword.ToString();
}
