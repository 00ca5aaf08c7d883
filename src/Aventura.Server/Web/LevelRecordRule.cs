using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>
/// Which level record a student may send: one of the levels they already have (a repeat updates it), or the
/// level right after their last one. So a student cannot unlock the whole menu with a few requests.
/// </summary>
public sealed class LevelRecordRule
{
    public bool Allows(IReadOnlyList<LevelRecordEntity> records, int nivelId) =>
        nivelId >= 1 && nivelId <= records.Select(r => r.NivelId).DefaultIfEmpty(0).Max() + 1;
}
