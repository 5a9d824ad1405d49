using System.Globalization;

namespace Tevo.Interface;

/// <summary>The supported languages and the number culture of the current one.</summary>
public sealed class LocalisationManager : Singleton<LocalisationManager>
{
    /// <summary>Numbers shown to the player are formatted "n0" with it.</summary>
    public static CultureInfo currentCulture = CultureInfo.InvariantCulture;
}
