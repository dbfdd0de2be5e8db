using Engine;
using Engine.UI;

namespace Tressil;

public partial class Q5AddWithSymbols
{
    /// <summary>One entry of the symbol code: the symbol and the digit 0 to 9 it stands for.</summary>
    public class CodedNumber
    {
        public Sprite? icon;
        public int value;

        public CodedNumber(Sprite? icon, int value)
        {
            this.icon = icon;
            this.value = value;
        }

        public CodedNumber(CodedNumber other) : this(other.icon, other.value) { }
    }
}
