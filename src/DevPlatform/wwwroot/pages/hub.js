// The hub games page: the platform's games with their play, detail and invite buttons.
"use strict";

function button(text, onClick) {
  var element = document.createElement("button");
  element.type = "button";
  element.textContent = text;
  element.addEventListener("click", onClick);
  return element;
}

// A list entry headed by a name; the caller adds its buttons.
function entry(list, key, id, text) {
  var item = document.createElement("li");
  item.dataset[key] = id;
  var name = document.createElement("span");
  name.className = "name";
  name.textContent = text;
  item.appendChild(name);
  list.appendChild(item);
  return item;
}

function showGames(games) {
  var list = document.getElementById("games");
  list.textContent = "";
  games.forEach(function (game) {
    var item = entry(list, "game", game.gameID, game.gameName);
    var playButton = button("Play", function () { Games.play(game); });
    playButton.className = "play";
    item.appendChild(playButton);
    item.appendChild(button("Details", function () { Bridge.send("homeGameDetail", { id: game.gameID }); }));
    item.appendChild(button("Invite", function () { Bridge.send("inviteFriends", { gameid: game.gameID }); }));
  });
}

// A friend's avatar opens in the app's avatar view, read-only; a friend without an outfit has nothing to show.
function showFriends(friends) {
  var list = document.getElementById("players");
  list.textContent = "";
  friends.forEach(function (friend) {
    var item = entry(list, "user", friend.userID, friend.nickname);
    var view = button("View avatar", function () { Bridge.send("showOtherAvatar", { avatarJSON: friend.avatarJSON }); });
    view.disabled = friend.avatarJSON.length === 0;
    item.appendChild(view);
  });
}

Games.load(showGames);
Games.loadFriends(showFriends);

document.getElementById("hub").addEventListener("click", function () { Bridge.send("showFloatWeb", { avatarJSON: "", name: "" }); });
document.getElementById("friends").addEventListener("click", function () { Bridge.send("showFriends"); });
document.getElementById("logout").addEventListener("click", function () { Bridge.send("logout"); });
