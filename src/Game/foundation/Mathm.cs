namespace UtilityCode;

/// <summary>Small numeric helpers.</summary>
public static class Mathm
{
    /// <summary>−1 for a negative number, +1 for zero or a positive number; NaN throws <see cref="ArithmeticException"/>.</summary>
    public static int Sign(float number) => Math.Sign(number) < 0 ? -1 : 1;
}
