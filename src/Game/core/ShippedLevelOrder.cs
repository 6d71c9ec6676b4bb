/*
 * Turns a level key into a fixed list of eight-digit identities in which the position of an entry
 * is the information. The switch in the class matches the key exactly and hands out one of three
 * private arrays; any other key gives null, which a caller has to tell apart from a list and take
 * as nothing to translate. The lookup of an index, with its range check, is left to the caller,
 * since nothing here reads or writes a store. The arrays are built once when the type is
 * initialised and the same instances are returned on each call, so no setup call is needed and
 * asking again costs no allocation.
 */
namespace TinyQuest.Game;

/// <summary>
/// The identities of each game's records in the order the content had before the level stores kept identities
/// (see <see cref="LevelProgress"/>): a store holding an index and no identity points into these lists. Made from
/// that content with the same identities <see cref="LevelProgress.id"/> gives; never regenerated, since it stands
/// for what older versions shipped.
/// </summary>
static class ShippedLevelOrder
{
    /// <summary>The list of a level key, or null when its game's records cannot have moved (the picture game's numbered pairs).</summary>
    public static IReadOnlyList<string>? of(string key) => key switch
    {
        "cuo_level" => cuoLevel,
        "level" => wordLevel,
        "level_find" => findLevel,
        _ => null,
    };

    /// <summary>
    /// Answers the key "cuo_level". Positions count from 0 and the rows hold twelve entries, so
    /// index 0 gives e18f8f86, index 11 gives 35657b4f and index 12, the first of the second row,
    /// gives 7920c3f2. The last row has eight, which makes 164 entries and 163 the highest valid
    /// index. Inserting, removing or sorting entries shifts what follows: with one more string at
    /// the front, a stored 12 would silently resolve to 35657b4f, another level's identity, and no
    /// error would show it.
    /// </summary>
    static readonly string[] cuoLevel =
    [
        "e18f8f86", "40bfdef1", "f3926622", "49f674bf", "70c2df36", "4a50e299", "f0fd1702", "62187c97", "8ded63ef", "0b232331", "d57b6394", "35657b4f",
        "7920c3f2", "0c9dd2f6", "42d6c270", "c332615b", "2940831e", "55569826", "ef97de37", "6f491d14", "31bf9134", "0f629103", "63448711", "e4ceb693",
        "bc5ff2f0", "31183a37", "84f3c144", "7a8bcf9f", "a0e4dd11", "eb13cfbd", "ecc9108a", "c5c506d2", "6fba13ff", "565e1055", "79abf843", "20aa14a0",
        "f8a06480", "fa1fc728", "d1e03bb7", "1e5d2d3b", "7b72a24d", "ce960dc8", "d0e29b84", "689562f5", "26333e2b", "531610de", "69c10e01", "b52b285b",
        "0ed9f05e", "3e9889dc", "c31abff1", "bec16ca5", "4c9ddba4", "a89395d1", "f9759b20", "9582a3db", "d02c95f3", "150a8111", "94786a93", "a387e205",
        "dc559067", "1d08cafb", "908b8714", "ecfb57f4", "938377c0", "19a57cb9", "fe7f8ba1", "668618da", "74bae29e", "3acda1ba", "7a0bb81d", "88e6aa8b",
        "cf5bb925", "c039d812", "b79463c6", "c12d8a59", "1e530ed3", "29363b2f", "346a187b", "7d4c99b6", "d3169851", "3024a9d1", "d2b8173a", "0ae234f6",
        "6e28b67c", "71cce985", "8424716d", "0493985d", "a72fb5ad", "b2a6b97a", "701c4728", "69615719", "29fd16f5", "9e5a6df9", "725e3dfc", "102b582d",
        "e8d22162", "a14a1f98", "ca3c3e12", "2ac4525a", "ca18e962", "82726e97", "d5fd31c2", "743f4985", "0c13fe60", "d215684b", "4a395eb6", "f55459b6",
        "338ac7eb", "83a14d92", "1a0f5904", "44a743b5", "99b7526c", "731d51d8", "c6630203", "9c579a5b", "76c613f4", "576fcc56", "3fbc8ab4", "0bfb99a9",
        "c65e4a51", "c1b9965b", "f61019af", "038e3356", "7fdbdcf2", "9a64aba3", "b3186b6f", "30c70d1e", "bd392af6", "525ea7a4", "cafed593", "a829394f",
        "d0e16223", "a7f2db6d", "3f9ab64b", "2d7beda8", "21fa2b82", "f2a9d16e", "85922d36", "a72261b9", "979290a2", "c7712c4d", "1cdfa9b8", "3e30aede",
        "c20f61e6", "093368d3", "2b429e3c", "dcc7a50a", "f9eb803d", "82bd1976", "62ec26b2", "9ce0151f", "60e1fb95", "d19079e2", "ac191573", "0e44a1fe",
        "58170eaf", "b18ec2e3", "112fc500", "bc3d2e48", "71a69e67", "0b16fa24", "16d47021", "0de6a7fb",
    ];
    /// <summary>
    /// Answers the key "level". The switch compares whole strings, so "level_find" does not land
    /// here although it starts with the same letters. There are nineteen full rows of twelve and a
    /// last row of five, 233 entries: index 24 opens the third row with df767376, and index 232 is
    /// the last, 8f266734. An index of 233 or more, or a negative one, throws when used on the
    /// list, so a number read from a store needs checking against Count first.
    /// </summary>
    static readonly string[] wordLevel =
    [
        "fb2196ff", "fb300922", "aff11d19", "ac8f75ec", "5f449748", "2765175c", "68d15bf7", "e751260b", "6e0cf60c", "06be0358", "29e8f481", "429ed492",
        "d505bf12", "24f7e495", "223b3da0", "90729dd1", "ae4240b1", "72e1fb12", "8027a13b", "346ad05d", "b01471f8", "79d613ba", "aa38a88f", "6c2c9c6a",
        "df767376", "98ac2d3b", "872c15d0", "4cb2a938", "6a557109", "86ac9dd1", "18de9be9", "31d53984", "5a070157", "b50b9ddb", "601ba795", "047dbafd",
        "fd6b3665", "69c9f451", "b5865236", "0eaceb7c", "80a54d69", "ca1e8b20", "53ba1c5d", "4d323c6b", "61f23ae7", "004d3082", "f65c7093", "a9f4c647",
        "d070142a", "0e29a8d4", "738aeb75", "f352533b", "8221da7c", "27234013", "39d12ab1", "eda009a2", "486abf96", "296ce967", "fa0bb606", "ba28a796",
        "845da528", "decb3d6f", "3c4e0cc9", "12f924ce", "d63c3ec9", "d6d328af", "7a90f4b8", "38e34f71", "bfa479f9", "85079abb", "851e7846", "cea3a0d0",
        "6ee6fddd", "cc7d580b", "035b91cc", "3c14217d", "1cb3b700", "3eb5c2f3", "c02c90d5", "da1a53a5", "ccef8ac3", "7a93f2a7", "35663e8d", "197ffbe2",
        "35a3c465", "b2402714", "5d60c586", "ff236fa7", "c6a1fa69", "68e12098", "045dace6", "fce0277a", "769b9d16", "dcfd8aa4", "0516b9e5", "6b5eded6",
        "114fbc1f", "559db3ce", "167123ac", "7510fd8c", "5995b0e7", "717a3986", "31e896b4", "eeb185b5", "49363be1", "f03dabfa", "b93a46e4", "4baffcb7",
        "0cedb5a3", "836c6a0c", "3792e18c", "efd59978", "97b458a8", "d4a179cb", "7a5bc71c", "6b654a3e", "d3ed039e", "ce3f8fde", "bb8bbd0b", "4bf3da02",
        "c105cf63", "e4ae6e74", "35af7b76", "5dc472d4", "d86d1ba6", "677b4546", "9e853fa4", "e0b6538b", "ad5a51c4", "effc7915", "2067d6d4", "12c44003",
        "d0998d02", "a6f041b6", "5e24cf2b", "9d3417e4", "eeb46bf1", "8aa3902c", "c7e40a6f", "f441cbb3", "3aac2597", "a48ab846", "1b59a7fb", "cb4aebc6",
        "7a75cd31", "1ca31109", "fb0051cc", "b5e08129", "b71e9d4c", "e4c3e690", "85d4156e", "677ad6c0", "338a9788", "22496d67", "dd751f53", "27c19094",
        "59efd048", "56b0d0da", "63f3e747", "2ed69be9", "2be161ac", "2831fdd6", "70e4638b", "27c05c2f", "652460d5", "8b5713f3", "28e06673", "6f7b7d48",
        "0bca5080", "fb8f9918", "61f8335b", "5ab32c3d", "329ae668", "a9f8707b", "21af02f3", "105bf758", "e44784cb", "3f0845f4", "fc4ec858", "38bea1b3",
        "a3753906", "88a8dd5c", "316e6e9c", "67471a49", "94036ff7", "c699a39a", "453add50", "55e48d6d", "7d04a220", "fa651f2f", "af3dd3ea", "4a8be14e",
        "cbdd10c8", "2e8cd804", "23fb1d06", "3f2e2cf4", "b78981b9", "af3e7266", "1743f49f", "0802e735", "99b4d46f", "0068113c", "097e1237", "64379709",
        "896d4be1", "1bf5ee7f", "c246ac7f", "5dbc4923", "d28fdc02", "fe8d4251", "1658356e", "0e86c194", "40ef5ccd", "18057c39", "d7925fe3", "35b41fa6",
        "328dfc7f", "38842153", "4e954a1f", "ddcc7fe4", "4505b462", "255280bd", "d1fbcc5e", "9f790c22", "f3b3067c", "b40c541b", "aeb14fdb", "757cd81a",
        "5c4bf1b3", "ef8fdc8d", "172c6507", "a407a163", "8f266734",
    ];
    /// <summary>
    /// Answers the key "level_find" with ten full rows of twelve, 120 entries: index 36 opens the
    /// fourth row with 9d8757ba and index 119 is the last, 64737435. The line breaks carry no
    /// meaning, but the spelling does: an ordinary string comparison is case-sensitive, so an entry
    /// retyped in capitals would no longer equal the same identity in lower case. The three lists
    /// differ in length, so an index that is valid for one key can be out of range for another.
    /// </summary>
    static readonly string[] findLevel =
    [
        "e320ff09", "cd34b497", "94da2c5d", "8b3e040c", "b8d1992f", "b0002a67", "af149679", "a2e96cd0", "37973e08", "d04d4a2d", "e7d974fd", "9da08f7d",
        "978cce22", "e1e92029", "72a46e22", "874cceb1", "825bd0e8", "e8c8d7cd", "2f425e42", "7de342f0", "a347ec96", "abed5fc1", "c47723f0", "cf1367ec",
        "7eb20782", "a0ed65c4", "d8d4b7d6", "fd5f9689", "8e36b52e", "89cb1d3b", "e6cfb222", "0bc87255", "a2707348", "adf70c1a", "5fefd430", "7e6c280c",
        "9d8757ba", "e4602931", "d2faa0de", "1ba126b6", "3e29c0c6", "85664874", "2492c178", "3c1c5e7a", "2902c9b1", "92b11120", "02490450", "37eeb211",
        "5ebf5efc", "5f82387e", "0f37c10c", "ffc485db", "47832c19", "e8456c18", "0b8f123d", "fa761fd1", "b6372790", "c4b45b35", "3a52bc7c", "fd89c8c2",
        "075f9feb", "5522bfe8", "2b44a6ec", "7f73f8e9", "1b731257", "3175bafb", "5614acdf", "dc1852b6", "8db42019", "8b1176d9", "e556525c", "1f68a5ff",
        "d41e6d42", "7329087f", "52c6bc7a", "b3cec206", "16ad787d", "ede3c3d5", "6a40036f", "33d89b2a", "26bdda8e", "abc1f313", "6ee48a31", "a55a2985",
        "89c07c39", "fe467e02", "b56a20fd", "5bee3e0f", "9ed7f285", "0bdf8dfe", "d1ae2275", "22297ab1", "fb96264f", "a3568786", "03500c74", "a0540291",
        "24de62a1", "97da7f78", "5ff0fc04", "cd9d51e2", "7af5713f", "9064363d", "29e61f1d", "49b0754f", "5c5ca3c6", "5b6e3e1c", "457c000e", "07000860",
        "d50ca69c", "c9492fc8", "0ef33c45", "a1657243", "1187e462", "6685d933", "cb969d1a", "d4fc79a9", "b76ba878", "34ce44f9", "b11fe52d", "64737435",
    ];
}
