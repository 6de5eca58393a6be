/*
 * Checks the JSON helper that turns records with public fields into text and back. Den is the
 * sample record: one test sends a filled one through both directions, and the others feed
 * hand-written text to TryDeserialize or unwritable values to Serialize. The two directions fail
 * differently: bad text gives false, a null record and a reason, while a non-finite float throws.
 */
namespace Wildborn.Engine.Tests;

public static partial class StorageTests
{
    public sealed class JsonTests
    {
        /// <summary>
        /// Travels as a number, since the name "Winter" is refused as text. Reordering the members
        /// would therefore change what stored numbers mean.
        /// </summary>
        public enum Season
        {
            Spring,
            Winter,
        }

        public struct Spot
        {
            public float X;
            public float Y;
        }

        /// <summary>
        /// Several defaults differ from the type's zero value, so a test can tell a field left
        /// alone (Pups 2, Warmth 0.5) from one that was reset. Neighbour lets a record nest inside
        /// another.
        /// </summary>
        public sealed class Den
        {
            public string Name = "Den";
            public int Pups = 2;
            public float Warmth = 0.5f;
            public double Depth;
            public Season Season = Season.Spring;
            public Spot Entrance;
            public int[] Tracks = [];
            public List<string> Visitors = new();
            public Den? Neighbour;
        }

        [Fact]
        public void Serialize_RecordWithFields_RoundTripsUnderTheExactFieldNames()
        {
            // Guards against fields being skipped (properties only), camel-cased names, or output spread over lines.
            var den = new Den
            {
                Name = "Hollow oak",
                Pups = 4,
                Warmth = 0.75f,
                Depth = 1.0 / 3.0,
                Season = Season.Winter,
                Entrance = new Spot { X = -3.5f, Y = 12f },
                Tracks = [3, 1, 4],
                Visitors = ["badger", "owl"],
                Neighbour = new Den { Name = "Riverbank" },
            };

            string text = Json.Serialize(den);

            Assert.Contains("\"Pups\":4", text);
            Assert.Contains("\"Entrance\":{\"X\":-3.5,\"Y\":12}", text);
            Assert.DoesNotContain('\n', text);
            // The error is passed as the assertion message, so a failed load reports its reason.
            Assert.True(Json.TryDeserialize(text, out Den? back, out string? error), error);
            Assert.Equal(den.Name, back.Name);
            Assert.Equal(den.Pups, back.Pups);
            Assert.Equal(den.Warmth, back.Warmth);
            // Compared without a tolerance: one third has no exact binary form, so the text must
            // carry enough digits to restore the same double.
            Assert.Equal(den.Depth, back.Depth);
            Assert.Equal(den.Season, back.Season);
            Assert.Equal(den.Entrance, back.Entrance);
            Assert.Equal(den.Tracks, back.Tracks);
            Assert.Equal(den.Visitors, back.Visitors);
            Assert.Equal("Riverbank", back.Neighbour?.Name);
        }

        /// <summary>
        /// In the second case "pups" and "WARMTH" match no field because case counts. They are
        /// skipped like "Burrow" and the nested "Extra", and Pups stays 2 rather than 9.
        /// </summary>
        [Theory]
        [InlineData("{\"Name\":\"Hollow\"}")]
        [InlineData("{\"Name\":\"Hollow\",\"pups\":9,\"WARMTH\":1,\"Burrow\":true,\"Extra\":{\"a\":[1,{\"b\":null}]}}")]
        public void TryDeserialize_AbsentOrUnknownMembers_KeepTheFreshRecordsDefaults(string text)
        {
            // Guards against older or newer save text failing to load, or a mis-cased member overwriting a field.
            Assert.True(Json.TryDeserialize(text, out Den? den, out string? error), error);

            Assert.Equal("Hollow", den.Name);
            Assert.Equal(2, den.Pups);
            Assert.Equal(0.5f, den.Warmth);
            Assert.NotNull(den.Tracks);
        }

        /// <summary>
        /// Some cases are valid JSON that does not fit the record: null and [] are not objects, 2.5
        /// is not an int, 99999999999 exceeds 32 bits, and 1e999 is beyond the range of a double.
        /// Quoted numbers are refused too, not converted.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("not json")]
        [InlineData("{\"Pups\":")]
        [InlineData("null")]
        [InlineData("[]")]
        [InlineData("{\"Warmth\":NaN}")]
        [InlineData("{\"Warmth\":\"NaN\"}")]
        [InlineData("{\"Depth\":Infinity}")]
        [InlineData("{\"Depth\":1e999}")]
        [InlineData("{\"Pups\":\"2\"}")]
        [InlineData("{\"Pups\":2.5}")]
        [InlineData("{\"Pups\":99999999999}")]
        [InlineData("{\"Name\":5}")]
        [InlineData("{\"Tracks\":{}}")]
        [InlineData("{\"Season\":\"Winter\"}")]
        public void TryDeserialize_BadText_ReturnsFalseWithAReason(string text)
        {
            // Guards against a hand-edited or damaged file throwing, or loading as a record full of nonsense.
            Assert.False(Json.TryDeserialize(text, out Den? den, out string? error));

            Assert.Null(den);
            Assert.False(string.IsNullOrWhiteSpace(error));
        }

        /// <summary>
        /// Both values pass through Warmth, a float field, and the exception must come from
        /// Serialize itself, before any text is returned.
        /// </summary>
        [Theory]
        [InlineData(float.NaN)]
        [InlineData(float.PositiveInfinity)]
        public void Serialize_NonFiniteFloat_Throws(float warmth)
        {
            // Guards against writing NaN into text that TryDeserialize would then refuse, i.e. a save that can never load.
            Assert.Throws<ArgumentException>(() => Json.Serialize(new Den { Warmth = warmth }));
        }
    }
}
