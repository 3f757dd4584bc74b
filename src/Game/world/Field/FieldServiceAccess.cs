/*
 * Extends the Service locator with static properties, so callers can write Service.Sectors for
 * Service.Get<SectorsService>(); each read repeats the lookup, because nothing is cached here.
 */
using Client.Scripts.Korvath.Services.Sectors;

namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getters for the field's services.</summary>
public static class FieldServiceAccess
{
    extension(Service)
    {
        public static LevelMapService Mappings => Service.Get<LevelMapService>();

        public static FieldService FieldService => Service.Get<FieldService>();

        public static LevelService LevelService => Service.Get<LevelService>();

        public static SectorsService Sectors => Service.Get<SectorsService>();
    }
}
