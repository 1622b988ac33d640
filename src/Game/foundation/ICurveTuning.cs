namespace UtilityCode;

/// <summary>The tuning values of the scroll-distance integration.</summary>
public interface ICurveTuning
{
    /// <summary>The integration step in seconds; must be greater than 0.</summary>
    float CalculatedAreaRange { get; }

    /// <summary>Decimal places kept in the integration; matches the step (0.01 → 2).</summary>
    int ReservedBits { get; }
}
