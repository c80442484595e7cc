// Just enough JSON reading for the engine to find one outfit in an outfit list:
// the text of a member's value, and the elements of an array, as spans of the
// text itself. Nothing is unescaped: names are compared as they are written.
#pragma once
#include <string_view>
#include <vector>

namespace standin {
namespace json {

// The text of the value of the object's member `name` (a string value with its
// quotes), or empty when the text is no object or has no such member.
std::string_view member(std::string_view object, std::string_view name);

// The texts of the array's elements; none when the text is no well-formed array.
std::vector<std::string_view> elements(std::string_view array);

}  // namespace json
}  // namespace standin
