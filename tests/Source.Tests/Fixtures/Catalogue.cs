using Engine.Core;
using Engine.Harness;
using Framework.Localization;

namespace Source.Tests.Fixtures;

/// <summary>
/// The game's text catalogue as a fresh program run would start it, with the device speaking the test's language;
/// the process-wide language state is fresh again after the test.
/// </summary>
public sealed class Catalogue : IDisposable
{
    public Catalogue(SystemLanguage language = SystemLanguage.English)
    {
        LocalizationManager.Reset();
        DeviceLanguage.Override = language;
    }

    /// <summary>Puts the catalogue's manager into the harness's world, as the main scene has it.</summary>
    public static Catalogue In(Harness h, SystemLanguage language = SystemLanguage.English)
    {
        var catalogue = new Catalogue(language);
        h.Spawn("Localization");
        return catalogue;
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        DeviceLanguage.Override = null;
    }
}
