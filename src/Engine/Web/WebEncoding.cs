using System.Security.Cryptography;
using System.Text;

namespace Trenchline.Engine.Web;

/// <summary>The digest and text encodings the web client needs, from the framework.</summary>
public static class WebEncoding
{
    /// <summary>7-bit ASCII bytes of a text; a character outside ASCII becomes '?'.</summary>
    public static byte[] ToAscii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>The text of 7-bit ASCII bytes; a byte above 127 becomes '?'.</summary>
    public static string FromAscii(byte[] bytes) => Encoding.ASCII.GetString(bytes);

    public static byte[] Sha1(byte[] data) => SHA1.HashData(data);

    /// <summary>SHA-1 of the text's ASCII bytes as 40 hexadecimal digits.</summary>
    public static string Sha1Hex(string text, bool upperCase = true)
    {
        var hex = Convert.ToHexString(SHA1.HashData(ToAscii(text)));
        return upperCase ? hex : hex.ToLowerInvariant();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
