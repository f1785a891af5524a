using System.Globalization;
using Kovalto;

namespace Kitchenette;

/// <summary>A localized question with two numbers: the text of the id is a format with <see cref="result"/> as {0} and <see cref="steps"/> as {1}.</summary>
public class CalculatorQuestionLocalization : AutoLoadLocalization
{
    public float result = 1f;
    public float steps = 2f;

    protected override string Text()
    {
        var format = base.Text();
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, result, steps);
        }
        catch (FormatException e)
        {
            Logger.Error(String_ID + "-" + e.Message, Localization.TAG);
            return format;
        }
    }
}
