/*
 * After a JsonRecords read, a null field means its key gave no usable value.
 */
namespace VantiroMain;

[Serializable]
public class LoginResponseData
{
    public string message = "";
    public string? token;
    public string? user_name;
    public string? user_id;
    public string? game_version;
}
