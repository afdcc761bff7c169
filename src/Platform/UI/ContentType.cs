namespace Terminus.Platform.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, single spaces and apostrophes between them; each word starts with a capital.</summary>
    Name,

    /// <summary>Any printable text, shown as asterisks.</summary>
    Password,
}
