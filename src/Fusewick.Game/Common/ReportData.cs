/// <summary>The result of one mission, shown by the report page.</summary>
public sealed class ReportData
{
    /// <summary>
    /// Stays -1 in a report made by Empty, which also keeps zero counts and the failing grade.
    /// </summary>
    public int MissionId = -1;
    public uint TimeElapsed;
    public ushort MistakesDone;
    public ReportGrade Grade = ReportGrade.F;

    public ReportData() { }

    public ReportData(uint timeElapsed, ushort mistakesDone, int gradeNumerical, int missionId)
    {
        TimeElapsed = timeElapsed;
        MistakesDone = mistakesDone;
        // Only 0 passes: 0 gives "A", while 1 or -1 gives "F".
        Grade = new ReportGrade(gradeNumerical);
        MissionId = missionId;
    }

    public static ReportData Empty() => new();

    public override string ToString() =>
        $"Report Data | Time Elapsed: {TimeElapsed} | Mistakes Done: {MistakesDone} | Grade: {Grade}";
}
