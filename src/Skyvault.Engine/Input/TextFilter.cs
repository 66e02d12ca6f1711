using System.Globalization;

namespace Skyvault.Engine;

/// <summary>Which characters count as typed text: letters, digits, punctuation, symbols and spaces, never control or format codes.</summary>
internal static class TextFilter
{
    public static bool IsPrintable(char c)
    {
        switch (char.GetUnicodeCategory(c))
        {
            case UnicodeCategory.Control:
            case UnicodeCategory.Format:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.Surrogate:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
                return false;
            default:
                return true;
        }
    }
}
