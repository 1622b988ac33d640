namespace Data.Enumerate;

/// <summary>The judgement of one note.</summary>
public enum NoteJudge
{
    Perfect = 0,
    Good = 1,
    Bad = 2,
    Miss = 3,
}
