using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// The key ring is kept in the database encrypted with a key drawn from the service token, which every instance
/// has and the database does not: whoever can only read the database cannot sign an operator's cookie with it.
/// A new service token leaves the old keys unreadable; the ring then starts a new key and operators sign in again.
/// </summary>
internal sealed class KeyRingProtection(byte[] key) : IXmlEncryptor
{
    const int NonceBytes = 12, TagBytes = 16;
    static readonly byte[] Salt = "plumbrook-console-key-ring"u8.ToArray();

    public static byte[] KeyFrom(string serviceToken) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(serviceToken), 32, Salt, "aes-256-gcm"u8.ToArray());

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        byte[] plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        byte[] nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        byte[] sealedBytes = new byte[plain.Length];
        byte[] tag = new byte[TagBytes];
        using (var aes = new AesGcm(key, TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes, tag);
        var element = new XElement("sealedKey",
            new XAttribute("nonce", Convert.ToBase64String(nonce)), new XAttribute("tag", Convert.ToBase64String(tag)),
            Convert.ToBase64String(sealedBytes));
        return new EncryptedXmlInfo(element, typeof(Opener));
    }

    /// <summary>Made by the key manager for each sealed key it reads; the key comes from the services' settings.</summary>
    internal sealed class Opener(IServiceProvider services) : IXmlDecryptor
    {
        public XElement Decrypt(XElement encryptedElement)
        {
            byte[] key = KeyFrom(services.GetRequiredService<ServicesSettings>().ServiceToken);
            byte[] nonce = Convert.FromBase64String((string)encryptedElement.Attribute("nonce")!);
            byte[] tag = Convert.FromBase64String((string)encryptedElement.Attribute("tag")!);
            byte[] sealedBytes = Convert.FromBase64String(encryptedElement.Value);
            byte[] plain = new byte[sealedBytes.Length];
            using (var aes = new AesGcm(key, TagBytes))
                aes.Decrypt(nonce, sealedBytes, tag, plain);
            return XElement.Parse(Encoding.UTF8.GetString(plain));
        }
    }
}
