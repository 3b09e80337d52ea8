namespace StuntDrive.Game.Platform;

/// <summary>
/// One ad request. The test devices it names get test ads; a test device identifier is 32 lowercase hexadecimal
/// digits, and anything else is left out (it comes from the settings file, which anyone can edit).
/// </summary>
public sealed class AdRequest
{
    private readonly string[] testDevices;

    public AdRequest(params string?[] testDevices) =>
        this.testDevices = testDevices.Where(IsTestDeviceId).Select(d => d!).Distinct(StringComparer.Ordinal).ToArray();

    public IReadOnlyList<string> TestDevices => testDevices;

    public bool IsTestRequest => testDevices.Length > 0;

    public static bool IsTestDeviceId(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
