namespace Quorvel.MacSign;

/// <summary>
/// Seals a macOS app bundle with an ad-hoc signature, as codesign --force --sign - would: every library first, then
/// the bundle's resources, then the program, whose signature names the other two. Same bundle, same bytes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("Usage: Quorvel.MacSign BUNDLE.app");
            return 64;
        }
        try
        {
            var signed = BundleSigner.Sign(args[0]);
            Console.WriteLine($"Signed {Path.GetFileName(Path.TrimEndingDirectorySeparator(args[0]))}: the program, " +
                $"{signed.Libraries} libraries and {signed.Resources} sealed files");
            return 0;
        }
        catch (Exception e) when (e is SigningException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Not signed: {e.Message}");
            return 1;
        }
    }
}

/// <summary>A bundle or a file that cannot be signed as it stands.</summary>
public sealed class SigningException(string message) : Exception(message);
