/*
 * Selects which of the two consents IVendorStore.AcceptAsync records.
 */
namespace Plumbrook.Services.Vendor.Storage;

internal enum ConsentKind { Tos, Usage }
