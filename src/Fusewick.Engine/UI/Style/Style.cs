/*
 * Keeps the style values set on one object in an array of StyleSlot indexed by property id, made
 * at the first write. Typed getters and setters translate between StyleLength or StyleValue and
 * the slot, and the setters here end in Set, which keeps the count of set slots and raises
 * Changed. The slot's keyword tells what the rest means: Undefined makes the stored value count,
 * Null marks the property as not set.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

public sealed partial class Style
{
    StyleSlot[]? slots;
    int setCount;

    internal Action? Changed { get; set; }

    public Style() { }

    internal bool IsEmpty => setCount == 0;

    internal StyleSlot Get(StylePropertyId id) => slots is null ? StyleSlot.Unset : slots[(int)id];

    internal void Set(StylePropertyId id, StyleSlot slot)
    {
        slots ??= NewSlots();
        ref var s = ref slots[(int)id];
        // Writing what is already there changes nothing, so nothing needs drawing again.
        if (s.SameAs(slot)) return;
        // Read before the overwrite, because s is a reference into the array. The count moves only
        // when a slot changes between set and unset: 10px to 20px leaves it, 10px to Unset takes
        // one off.
        bool wasSet = s.IsSet;
        s = slot;
        if (wasSet && !slot.IsSet) setCount--;
        else if (!wasSet && slot.IsSet) setCount++;
        // Raised last, so a handler already reads the new slot and count.
        Changed?.Invoke();
    }

    static StyleSlot[] NewSlots()
    {
        var a = new StyleSlot[StyleProperties.Count];
        // A zeroed slot has keyword Undefined and would read as a set value of 0, so each one must
        // start as Unset.
        Array.Fill(a, StyleSlot.Unset);
        return a;
    }

    /// <summary>Whether a property is set here.</summary>
    public bool IsSet(StylePropertyId id) => Get(id).IsSet;

    public void Clear(StylePropertyId id) => Set(id, StyleSlot.Unset);

    internal IEnumerable<(StylePropertyId Id, StyleSlot Slot)> SetValues()
    {
        if (slots is null) yield break;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].IsSet) yield return ((StylePropertyId)i, slots[i]);
    }

    /// <summary>
    /// A keyword drops the value beside it, so two writes of Auto compare as the same. Null gives a
    /// slot equal to Unset, which is how writing it clears the property.
    /// </summary>
    static StyleSlot KeywordOr(StyleKeyword k, StyleSlot value) => k == StyleKeyword.Undefined ? value : StyleSlot.Key(k);

    StyleLength GetLength(StylePropertyId id)
    {
        var s = Get(id);
        return s.Keyword == StyleKeyword.Undefined ? new StyleLength(s.Length) : new StyleLength(s.Keyword);
    }
    void SetLength(StylePropertyId id, StyleLength v) => Set(id, KeywordOr(v.Keyword, StyleSlot.Of(v.Value)));

    StyleValue<float> GetFloat(StylePropertyId id)
    {
        var s = Get(id);
        return s.Keyword == StyleKeyword.Undefined ? new StyleValue<float>(s.X) : new StyleValue<float>(s.Keyword);
    }
    void SetFloat(StylePropertyId id, StyleValue<float> v) => Set(id, KeywordOr(v.Keyword, StyleSlot.Of(v.Value)));

    StyleValue<Color> GetColor(StylePropertyId id)
    {
        var s = Get(id);
        return s.Keyword == StyleKeyword.Undefined ? new StyleValue<Color>(s.Color) : new StyleValue<Color>(s.Keyword);
    }
    void SetColor(StylePropertyId id, StyleValue<Color> v) => Set(id, KeywordOr(v.Keyword, StyleSlot.Of(v.Value)));

    StyleValue<T> GetEnum<T>(StylePropertyId id) where T : struct, Enum
    {
        var s = Get(id);
        if (s.Keyword != StyleKeyword.Undefined) return new StyleValue<T>(s.Keyword);
        int raw = (int)s.X;
        // Reads the bytes of the int as T without boxing, so T must not be wider than an int.
        return new StyleValue<T>(System.Runtime.CompilerServices.Unsafe.As<int, T>(ref raw));
    }
    void SetEnum<T>(StylePropertyId id, StyleValue<T> v) where T : struct, Enum
        => Set(id, KeywordOr(v.Keyword, StyleSlot.OfEnum(EnumValue(v.Value))));

    /// <summary>
    /// A four-byte enum is reinterpreted in place; other sizes go through Convert, which throws if
    /// the value does not fit an int.
    /// </summary>
    static int EnumValue<T>(T value) where T : struct, Enum =>
        System.Runtime.CompilerServices.Unsafe.SizeOf<T>() == sizeof(int)
            ? System.Runtime.CompilerServices.Unsafe.As<T, int>(ref value)
            : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);

    StyleValue<Vector2> GetVector(StylePropertyId id)
    {
        var s = Get(id);
        return s.Keyword == StyleKeyword.Undefined ? new StyleValue<Vector2>(new Vector2(s.X, s.Y)) : new StyleValue<Vector2>(s.Keyword);
    }
    void SetVector(StylePropertyId id, StyleValue<Vector2> v) => Set(id, KeywordOr(v.Keyword, StyleSlot.Of(v.Value)));

    StyleValue<TransformOrigin> GetOrigin(StylePropertyId id)
    {
        var s = Get(id);
        return s.Keyword == StyleKeyword.Undefined ? new StyleValue<TransformOrigin>(new TransformOrigin(s.Length, s.LengthY)) : new StyleValue<TransformOrigin>(s.Keyword);
    }
    void SetOrigin(StylePropertyId id, StyleValue<TransformOrigin> v) => Set(id, KeywordOr(v.Keyword, StyleSlot.Of(v.Value.X, v.Value.Y)));

    /// <summary>
    /// A reference that is null or not a T gives default(T) with keyword Undefined, so the result
    /// still counts as set.
    /// </summary>
    StyleValue<T> GetRef<T>(StylePropertyId id)
    {
        var s = Get(id);
        if (s.Keyword != StyleKeyword.Undefined) return new StyleValue<T>(s.Keyword);
        return s.Ref is T t ? new StyleValue<T>(t) : new StyleValue<T>(default(T)!);
    }
    void SetRef<T>(StylePropertyId id, StyleValue<T> v) => Set(id, KeywordOr(v.Keyword, StyleSlot.OfRef(v.Value)));

    // Shorthands used by the panels' layout code.
    public void SetMargins(float px) { MarginLeft = px; MarginTop = px; MarginRight = px; MarginBottom = px; }
    public void SetPaddings(float px) { PaddingLeft = px; PaddingTop = px; PaddingRight = px; PaddingBottom = px; }
    public void SetBorderWidths(float px) { BorderLeftWidth = px; BorderTopWidth = px; BorderRightWidth = px; BorderBottomWidth = px; }
}
