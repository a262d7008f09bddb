namespace Blockhold.Engine.Net;

/// <summary>A record whose fields are named after the keys of a JSON object of strings.</summary>
public interface IStringRecord
{
    /// <summary>Takes the value of one key; keys the record does not declare are ignored.</summary>
    void SetField(string key, string value);
}
