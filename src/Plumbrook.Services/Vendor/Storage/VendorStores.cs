using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Vendor.Storage;

/// <summary>Opens the vendor's store in the database the wallet uses.</summary>
internal static class VendorStores
{
    /// <summary>Call after <see cref="WalletStores.Open"/> accepted the same settings, which checks the database setting.</summary>
    public static IVendorStore Open(ServicesSettings settings)
    {
        if (WalletStores.IsPostgres(settings.Database))
            return new PostgresVendorStore(WalletStores.ToNpgsqlConnectionString(settings.Database));
        string file = string.IsNullOrWhiteSpace(settings.Database) ? WalletStores.DefaultSqliteFile : settings.Database;
        return new SqliteVendorStore(Path.Combine(settings.DataDir, file));
    }
}
