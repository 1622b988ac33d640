namespace Data.PlotData;

/// <summary>How a step changes a story variable.</summary>
public enum ValueAction
{
    Addition = 0,
    Subtraction = 1,
    To = 2,
}
