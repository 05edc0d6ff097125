/// <summary>The report's grade text: "A" for a defused bomb, "F" otherwise.</summary>
public sealed class ReportGrade
{
    public ReportGrade(string value) => Value = value ?? "";

    /// <summary>0 is a defused bomb; any other number an exploded one.</summary>
    public ReportGrade(int numerical) : this(numerical == 0 ? "A" : "F") { }

    public string Value { get; }

    public static ReportGrade A => new("A");
    public static ReportGrade F => new("F");

    public bool IsPassing => Value == "A";

    public override string ToString() => Value;
}
