namespace Platform;

/// <summary>Result codes of TapTap's compliance check, as the library numbers them.</summary>
public static class TapTapComplianceCodes
{
    public const int LOGIN_SUCCESS = 500;
    public const int EXITED = 1000;
    public const int SWITCH_ACCOUNT = 1001;
    public const int PERIOD_RESTRICT = 1030;
    public const int DURATION_LIMIT = 1050;
    public const int AGE_LIMIT = 1100;
    public const int INVALID_CLIENT_OR_NETWORK_ERROR = 1200;
    public const int REAL_NAME_STOP = 9002;
}
